#!/usr/bin/env bash
# Builds the release a player downloads, into OUTDIR:
#   island-flight-VERSION-linux-x64.tar.gz   the program compiled to native code (native AOT, as
#                                            README's shipped program: no .NET needed), content/ beside
#                                            it, install.sh, the menu entry, icons, AppStream metainfo, README
#   island-flight-VERSION-win-x64.zip        the same for Windows: self-contained, compiled ahead of time
#                                            (ReadyToRun, cross-compiled here; not a native AOT build)
#   island-flight-VERSION-screenshot-N.png   the pictures the metainfo names, taken from the Linux build
#   SHA256SUMS
# VERSION comes from the file VERSION at the top of the repository; the program is stamped with the
# commit it is built from (with -dirty when the checkout has uncommitted changes).
set -euo pipefail

usage() { echo "Usage: release/build.sh [--no-screenshots] OUTDIR" >&2; exit 2; }
fail() { echo "build.sh: $*" >&2; exit 1; }

screenshots=true
out=""
while [ $# -gt 0 ]; do
  case "$1" in
    --no-screenshots) screenshots=false ;;
    -*) usage ;;
    *) [ -z "$out" ] || usage; out="$1" ;;
  esac
  shift
done
[ -n "$out" ] || usage

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
name=island-flight
# Where the release's files are published: the metainfo names the homepage and the screenshots there.
homepage="${ISLANDFLIGHT_HOMEPAGE:-https://islandflight.github.io}"

version="$(tr -d '[:space:]' < "$repo/VERSION")"
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-+.][0-9A-Za-z.-]+)?$ ]] || fail "VERSION holds '$version', not a version like 1.2.3"
commit="$(git -C "$repo" rev-parse HEAD 2>/dev/null)" || fail "$repo is not a git checkout: the release names the commit it is built from"
if [ -n "$(git -C "$repo" status --porcelain --untracked-files=no)" ]; then
  commit="$commit-dirty"
  echo "build.sh: the checkout has uncommitted changes; the program says it was built from $commit" >&2
fi
date="$(git -C "$repo" log -1 --format=%cs)"
stamp="$(git -C "$repo" log -1 --format=%ct)"
$screenshots && [ -z "${DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null &&
  fail "the screenshots need a display or xvfb-run (Debian's xvfb); or build with --no-screenshots"
command -v zip >/dev/null || fail "the Windows archive needs zip (Debian's zip)"

mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

publish() {
  echo "build.sh: publishing for $1"
  dotnet publish "$repo/src/Desktop" -c Release -r "$1" --self-contained -p:SourceRevisionId="$commit" \
    -o "$2" -v quiet -nologo
}

# The players' README: the platform's part, then the controls (the table of README.md) and progress.
players_readme() {
  local platform="$1" data="$2"
  local controls
  controls="$(awk '
    BEGIN { r = 0 }
    /^## Controls/ { on = 1; next }
    on && /^## / { exit }
    on && /^\|/ && !/^\| *---/ {
      n = split($0, cell, "|"); line = ""
      for (i = 2; i < n; i++) { c = cell[i]; gsub(/^ +| +$/, "", c); gsub(/`/, "", c); rows[r, i] = c; if (length(c) > w[i]) w[i] = length(c) }
      cols = n; r++
    }
    END {
      for (k = 0; k < r; k++) {
        line = "   "
        for (i = 2; i < cols; i++) line = line sprintf(" %-" w[i] "s ", rows[k, i])
        sub(/ +$/, "", line); print line
      }
    }' "$repo/README.md")"
  [ -n "$controls" ] || fail "README.md has no controls table under '## Controls'"
  { sed "s|@VERSION@|$version|g" "$repo/release/players/$platform.txt"; cat "$repo/release/players/common.txt"; } |
    awk -v controls="$controls" -v data="$data" '
      # A title underline as long as its title, whatever the version.
      /^=+$/ { u = prev; gsub(/./, "=", u); print u; next }
      { gsub(/@CONTROLS@/, controls); gsub(/@DATA_FOLDER@/, data); print; prev = $0 }'
}

# Linux: the program, install.sh, and the desktop's files in the layout install.sh copies from.
linux="$name-$version-linux-x64"
stage="$work/$linux"
publish linux-x64 "$stage/program"
# The native program's debug symbols (and the assemblies' pdbs, which it does not read) stay out of
# the player's download.
rm -f "$stage/program/"*.dbg "$stage/program/"*.pdb
# The program names the commit by its first 12 characters (and -dirty).
shown="${commit:0:12}"
[[ "$commit" == *-dirty ]] && shown="$shown-dirty"
got="$("$stage/program/IslandFlight" --version)"
[ "$got" = "Island Flight $version (commit $shown)" ] || fail "the built program says '$got', not Island Flight $version (commit $shown)"
# Every scene and prefab builds in the native program as on the runtime (its classes are found by name).
checked="$("$stage/program/IslandFlight" --check-content 2>&1)" || { echo "$checked" >&2; fail "the built program's content check failed"; }

if $screenshots; then
  # Taken while the Windows build runs: in flight with the autopilot, and the training on the runway.
  shots="$work/shots"
  mkdir -p "$shots"
  cat > "$shots/take.sh" <<EOF
set -e
"$stage/program/IslandFlight" --scene Level3 --autopilot --screenshot "$out/$name-$version-screenshot-1.png" --after 25 --settings-dir "$shots/data1"
"$stage/program/IslandFlight" --scene Level1 --screenshot "$out/$name-$version-screenshot-2.png" --after 3 --settings-dir "$shots/data2"
EOF
  if [ -n "${DISPLAY:-}" ]; then bash "$shots/take.sh" > "$shots/log" 2>&1 &
  else xvfb-run -a -s "-screen 0 1920x1080x24" bash "$shots/take.sh" > "$shots/log" 2>&1 &
  fi
  shooting=$!
fi

install -m 755 "$repo/release/install.sh" "$stage/install.sh"
players_readme linux '~/.local/share/IslandFlight (or $XDG_DATA_HOME/IslandFlight when that is set)' > "$stage/README.txt"
install -D -m 644 "$repo/release/$name.desktop" "$stage/share/applications/$name.desktop"
mkdir -p "$stage/share/metainfo"
sed -e "s|@HOMEPAGE@|$homepage|g" -e "s|@VERSION@|$version|g" -e "s|@DATE@|$date|g" \
  "$repo/release/$name.metainfo.xml" > "$stage/share/metainfo/$name.metainfo.xml"
echo "build.sh: drawing the icons"
dotnet run -c Release --project "$repo/tools/IconPngs" -v quiet -- "$stage/share/icons/hicolor" "$name" > /dev/null
tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -cf - "$linux" | gzip -n -9 > "$out/$linux.tar.gz"

# Windows: the program and its README in one folder, zipped.
windows="$name-$version-win-x64"
publish win-x64 "$work/$windows"
players_readme windows '%LOCALAPPDATA%\IslandFlight' | sed 's/$/\r/' > "$work/$windows/README.txt"
rm -f "$out/$windows.zip"
(cd "$work" && zip -q -r -X -9 "$out/$windows.zip" "$windows")
unzip -l "$out/$windows.zip" "$windows/IslandFlight.exe" "$windows/content/build.yaml" "$windows/raylib.dll" > /dev/null ||
  fail "$windows.zip lacks the program, its content or the window library"
file -b "$work/$windows/IslandFlight.exe" | grep -q '(GUI) x86-64' ||
  fail "$windows/IslandFlight.exe is not a windowed x64 program: $(file -b "$work/$windows/IslandFlight.exe")"

if $screenshots; then
  wait "$shooting" || { cat "$shots/log" >&2; fail "the screenshots could not be taken"; }
fi
(cd "$out" && sha256sum "$linux.tar.gz" "$windows.zip" $($screenshots && echo "$name-$version-screenshot-1.png $name-$version-screenshot-2.png") > SHA256SUMS)
echo "build.sh: Island Flight $version (commit $commit) in $out:"
(cd "$out" && ls -l "$linux.tar.gz" "$windows.zip" SHA256SUMS $($screenshots && echo "$name-$version-screenshot-"{1,2}.png))
