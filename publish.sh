#!/usr/bin/env bash
# Builds the game for players: for each system a self-contained folder (the .NET runtime is
# inside, so a player needs no SDK) with content/ beside the program, and a zip of it, in dist/.
# The version comes from git: a tag vX.Y.Z on the commit gives X.Y.Z; after such a tag it is
# X.Y.Z-dev.N+HASH (N commits later); with no tag, 0.0.COUNT+HASH. Uncommitted changes add ".dirty".
#
#   ./publish.sh [--out DIR] [RID ...]     RIDs: linux-x64 win-x64 osx-arm64 (default: all three)
set -euo pipefail
cd "$(dirname "$0")"

all_rids=(linux-x64 win-x64 osx-arm64)
out=dist
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out)
      [ $# -ge 2 ] || { echo "publish.sh: --out needs a folder" >&2; exit 2; }
      out=$2
      shift 2
      ;;
    linux-x64 | win-x64 | osx-arm64)
      [[ " ${rids[*]} " == *" $1 "* ]] || rids+=("$1")
      shift
      ;;
    *)
      echo "publish.sh: unknown argument \"$1\"; usage: ./publish.sh [--out DIR] [${all_rids[*]}]" >&2
      exit 2
      ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=("${all_rids[@]}")

git_version() {
  if ! git rev-parse --verify -q HEAD >/dev/null; then
    echo "publish.sh: not in a git clone with commits, so there is no version to give the build" >&2
    exit 1
  fi
  local hash version tag described
  hash=$(git rev-parse --short=7 HEAD)
  if tag=$(git describe --tags --exact-match --match 'v[0-9]*' 2>/dev/null); then
    version=${tag#v}
  elif described=$(git describe --tags --long --match 'v[0-9]*' 2>/dev/null); then
    # vX.Y.Z-N-gHASH
    local base=${described%-*-g*}
    local since=${described%-g*}
    version="${base#v}-dev.${since##*-}+$hash"
  else
    version="0.0.$(git rev-list --count HEAD)+$hash"
  fi
  if [ -n "$(git status --porcelain --untracked-files=no)" ]; then
    case "$version" in
      *+*) version="$version.dirty" ;;
      *) version="$version+dirty" ;;
    esac
  fi
  echo "$version"
}

# Zips FOLDER (inside PARENT) to PARENT/FOLDER.zip, keeping the programs' execute bits.
zip_folder() {
  local parent=$1 folder=$2
  if command -v zip >/dev/null 2>&1; then
    (cd "$parent" && zip -q -r -X "$folder.zip" "$folder")
  elif command -v python3 >/dev/null 2>&1; then
    (cd "$parent" && python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[1])' "$folder")
  else
    echo "publish.sh: neither zip nor python3 is installed to make the zip (Debian: apt-get install zip)" >&2
    exit 1
  fi
}

version=$(git_version)
# file names keep to letters, digits and . _ -
file_version=$(printf '%s' "$version" | tr -c 'A-Za-z0-9._-' '-')
mkdir -p "$out"
out=$(cd "$out" && pwd)
echo "publish.sh: Short Fuse $version into $out"

# One restore for every system and one build of the libraries, so the publishes (each trims its
# own runtime, the slow part) can run side by side without writing the same files.
logs=$(mktemp -d)
trap 'rm -rf "$logs"' EXIT
rid_list=$(IFS=';'; echo "${rids[*]}")
dotnet restore src/ShortFuse.Desktop --nologo -v:quiet \
  -p:RuntimeIdentifiers="\"$rid_list\"" -p:SelfContained=true -p:PublishTrimmed=true
if ! dotnet build src/ShortFuse.Game -c Release --no-restore --nologo -v:quiet -p:Version="$version" >"$logs/build.log" 2>&1; then
  echo "publish.sh: building the libraries failed:" >&2
  cat "$logs/build.log" >&2
  exit 1
fi

pids=()
for rid in "${rids[@]}"; do
  dir="$out/ShortFuse-$file_version-$rid"
  rm -rf "$dir" "$dir.zip"
  dotnet publish src/ShortFuse.Desktop --no-restore --nologo -v:quiet -clp:NoSummary -p:BuildProjectReferences=false \
    -p:PublishProfile="$rid" -p:Version="$version" -p:PublishDir="$dir/" >"$logs/$rid.log" 2>&1 &
  pids+=($!)
done
failed=0
for i in "${!rids[@]}"; do
  if ! wait "${pids[$i]}"; then
    echo "publish.sh: publishing ${rids[$i]} failed:" >&2
    cat "$logs/${rids[$i]}.log" >&2
    failed=1
  fi
done
[ "$failed" -eq 0 ] || exit 1

for rid in "${rids[@]}"; do
  name="ShortFuse-$file_version-$rid"
  dir="$out/$name"
  if [ "$rid" = linux-x64 ]; then
    cp packaging/linux/shortfuse.desktop "$dir/shortfuse.desktop"
    install -m 755 packaging/linux/install-desktop-entry.sh "$dir/install-desktop-entry.sh"
  fi
  zip_folder "$out" "$name"
  echo "publish.sh: $rid: $(du -sh "$dir" | cut -f1) in $name/, $(du -h "$dir.zip" | cut -f1) zipped"
done
