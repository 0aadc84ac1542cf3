#!/usr/bin/env bash
# Puts Short Fuse in the desktop's application menu for this user: the menu entry goes to
# ~/.local/share/applications and the icons to ~/.local/share/icons (or $XDG_DATA_HOME), with
# the entry pointing at the program in this folder. Run it again after moving the folder;
# ./install-desktop-entry.sh --remove takes both out again.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/shortfuse.desktop"
sizes=(16 24 32 48 64 128 256)

if [ "${1:-}" = --remove ]; then
  rm -f "$entry"
  for size in "${sizes[@]}"; do
    rm -f "$data/icons/hicolor/${size}x${size}/apps/shortfuse.png"
  done
  echo "Short Fuse: removed the menu entry and the icons"
  exit 0
elif [ $# -gt 0 ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi

program="$here/ShortFuse"
if [ ! -x "$program" ]; then
  echo "install-desktop-entry.sh: no program at $program; run this script from the unpacked game's folder" >&2
  exit 1
fi
case "$program" in
  *$'\n'* | *$'\r'*)
    echo "install-desktop-entry.sh: the folder's path has a line break, which a menu entry cannot hold; move the game elsewhere" >&2
    exit 1
    ;;
esac

# The Exec key quotes the path: inside the quotes " ` $ \ are escaped, then every \ is doubled
# again because the key's value is itself an escaped string, and % is doubled for field codes.
quoted=${program//\\/\\\\}
quoted=${quoted//\"/\\\"}
quoted=${quoted//\`/\\\`}
quoted=${quoted//\$/\\\$}
quoted=${quoted//\\/\\\\}
quoted=${quoted//%/%%}

mkdir -p "$data/applications"
for size in "${sizes[@]}"; do
  install -D -m 644 "$here/content/icons/shortfuse_$size.png" "$data/icons/hicolor/${size}x${size}/apps/shortfuse.png"
done
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/shortfuse.desktop" >"$entry.tmp"
mv "$entry.tmp" "$entry"
# Menus pick the entry up by themselves; these only hurry them along where the tools exist.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Short Fuse: added to the application menu ($entry)"
