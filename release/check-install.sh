#!/usr/bin/env bash
# Checks a Linux release archive as a player would use it: unpack, install into a prefix that
# already holds a player's progress and another program's files, validate the menu entry and the
# metainfo, play a level headless with no .NET on PATH, ask the version, install again over it,
# uninstall, and find the prefix exactly as it was.
#   release/check-install.sh OUTDIR/island-flight-VERSION-linux-x64.tar.gz
set -euo pipefail

archive="${1:?Usage: release/check-install.sh ARCHIVE.tar.gz}"
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
name=island-flight
version="$(tr -d '[:space:]' < "$repo/VERSION")"
fail() { echo "check-install: $*" >&2; exit 1; }
for tool in desktop-file-validate appstreamcli; do
  command -v "$tool" >/dev/null || fail "$tool is missing (Debian's desktop-file-utils and appstream)"
done

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
tar -xzf "$archive" -C "$tmp"
unpacked="$tmp/$name-$version-linux-x64"
[ -x "$unpacked/install.sh" ] || fail "the archive has no $name-$version-linux-x64/install.sh"

prefix="$tmp/prefix with space"
mkdir -p "$prefix/share/IslandFlight" "$prefix/share/applications" "$prefix/bin" "$prefix/lib"
printf 'Cash=1200\n' > "$prefix/share/IslandFlight/settings.txt"
printf '[Desktop Entry]\nType=Application\nName=Other\nExec=other\n' > "$prefix/share/applications/other.desktop"
printf '#!/bin/sh\n' > "$prefix/bin/other" && chmod 755 "$prefix/bin/other"
# Everything a player would notice: each path, its kind, mode and size, and each file's bytes.
snapshot() {
  (cd "$prefix" && find . -printf '%y %m %s %p\n' | sed 's/^d \([0-7]*\) [0-9]* /d \1 - /' | sort &&
    find . -type f -print0 | sort -z | xargs -0 -r sha256sum)
}
before="$(snapshot)"

"$unpacked/install.sh" --prefix "$prefix"
for f in "bin/$name" "lib/$name/IslandFlight" "lib/$name/content/build.yaml" "lib/$name/content/fonts/WenQuanYiMicroHei.ttf" \
         "share/applications/$name.desktop" "share/metainfo/$name.metainfo.xml"; do
  [ -f "$prefix/$f" ] || fail "the install put no $f in the prefix"
done
for n in 16 32 48 64 128 256 512; do
  icon="$prefix/share/icons/hicolor/${n}x$n/apps/$name.png"
  [ "$(file -b "$icon" | cut -d, -f1-2)" = "PNG image data, $n x $n" ] || fail "$icon is not a $n px PNG: $(file -b "$icon")"
done
desktop-file-validate "$prefix/share/applications/$name.desktop"
appstreamcli validate --no-net "$prefix/share/metainfo/$name.metainfo.xml"
echo "check-install: desktop-file-validate and appstreamcli validate passed"

# No .NET for the player: an empty PATH and none of the SDK's variables; where a private mount
# can be made, the machine's .NET folder is hidden from the program as well.
home="$tmp/home"
mkdir -p "$home" "$tmp/nobin"
play=(env -i HOME="$home" PATH="$tmp/nobin" LANG=C.UTF-8)
if "${play[@]}" /bin/sh -c 'command -v dotnet' >/dev/null; then fail "dotnet is still on the PATH of the check"; fi
dotnet_dir="$(dirname "$(readlink -f "$(command -v dotnet)")" 2>/dev/null || true)"
if [ -n "$dotnet_dir" ] && [ "$(id -u)" -eq 0 ] && unshare -m true 2>/dev/null; then
  play=(unshare -m /bin/sh -c 'mount -t tmpfs none "$0" && exec "$@"' "$dotnet_dir" "${play[@]}")
  echo "check-install: the program runs with $dotnet_dir hidden and nothing on PATH"
else
  echo "check-install: the program runs with nothing on PATH"
fi
start=$(date +%s%N)
code=0
"${play[@]}" "$prefix/bin/$name" --headless --scene Level1 --seconds 30 --autopilot > "$tmp/run.out" 2> "$tmp/run.err" || code=$?
if [ "$code" -ne 0 ]; then tail -20 "$tmp/run.err" >&2; fail "the installed program did not run Level1 for 30 s (exit $code)"; fi
echo "check-install: the installed program flew Level1 headless for 30 s of game time in $(( ($(date +%s%N) - start) / 1000000 )) ms"
log="$home/.local/share/IslandFlight/islandflight.log"
head -1 "$log" | grep -q "Island Flight $version (commit " || fail "the log's first line does not name the version: $(head -1 "$log")"

commit="$(git -C "$repo" rev-parse HEAD 2>/dev/null || true)"
got="$("${play[@]}" "$prefix/bin/$name" --version)"
[[ "$got" == "Island Flight $version (commit ${commit:0:12}"* ]] || fail "--version says '$got', not Island Flight $version (commit ${commit:0:12}...)"
echo "check-install: $got"

# Installing again over the install changes nothing; the uninstall takes back all of it.
"$unpacked/install.sh" --prefix "$prefix" > /dev/null
"$unpacked/install.sh" --prefix "$prefix" --uninstall
after="$(snapshot)"
if [ "$before" != "$after" ]; then
  diff <(echo "$before") <(echo "$after") >&2 || true
  fail "the uninstall did not leave the prefix as it was"
fi
if "$unpacked/install.sh" --prefix "$prefix" --uninstall 2>/dev/null; then fail "a second uninstall reported success"; fi
echo "check-install: the uninstall left the prefix as it was (the player's progress and the other program's files kept)"
