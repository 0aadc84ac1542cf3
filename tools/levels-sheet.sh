#!/bin/sh
# Remakes docs/levels.png: every scene of the build list in a 1278x720 window, 4 s in (the player
# has stepped out of the door), shrunk to a third, three to a row with a caption each. Needs a
# display or Xvfb.
# Run it after a level's layout changes:  tools/levels-sheet.sh [out.png]
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/docs/levels.png}
shots=$(mktemp -d)
trap 'rm -rf "$shots"; [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null || true' EXIT

if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "levels-sheet: no DISPLAY and no Xvfb" >&2; exit 1; }
    Xvfb -displayfd 3 -screen 0 1280x720x24 3>"$shots/display" 2>/dev/null &
    xvfb=$!
    while [ ! -s "$shots/display" ]; do sleep 0.1; done
    export DISPLAY=":$(cat "$shots/display")"
fi

dotnet build -c Release "$root/src/ShortFuse.Desktop" -v quiet -nologo >/dev/null
game="$root/src/ShortFuse.Desktop/bin/Release/net10.0/ShortFuse.dll"

# Captions by build index; a scene added to the build list needs one here.
set -- \
    "1=1 Ship: the deck" "2=2 Ship: the hold" "3=3 Ship: the mainmast" \
    "4=4 Cave: the rock" "5=5 Cave: the sinkholes" "6=6 Cave: the terraces" \
    "7=7 Fortress: the battlements" "8=8 Fortress: the keep" "9=9 Fortress: the great hall" \
    "0=Main menu" "10=Thanks"
entries=""
for pair in "$@"; do
    scene=${pair%%=*}
    caption=${pair#*=}
    dotnet "$game" --scene "$scene" --size 1278x720 --dt 0.016666668 --at-frame 240 --frames 241 \
        --screenshot "$shots/$scene.png" --data-dir "$shots/data" >/dev/null
    entries="$entries
$caption=$shots/$scene.png"
done

# One argument per line, so captions keep their spaces.
printf '%s\n' "$entries" | sed '/^$/d' | tr '\n' '\0' \
    | xargs -0 dotnet run --project "$root/tools/ShortFuse.ArtGen" -c Release -- --sheet "$out" 3
