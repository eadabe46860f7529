#!/usr/bin/env bash
# Installs Island Flight from this unpacked release for the current user (into ~/.local) or into
# --prefix DIR, and --uninstall takes back exactly what it put there. What was installed is listed,
# one line a file or a folder it made, in DIR/lib/island-flight/installed-files; the player's
# progress (in the game's data folder) is never part of it.
set -Eeuo pipefail

name=island-flight
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
prefix="${HOME:+$HOME/.local}"
uninstall=false

usage() {
  cat <<EOF
Usage: $0 [--prefix DIR] [--uninstall]

  --prefix DIR   install into DIR (default: ~/.local): DIR/bin/$name, DIR/lib/$name,
                 DIR/share/applications, DIR/share/icons, DIR/share/metainfo
  --uninstall    take away what an install into the same DIR put there (never your progress)
EOF
}

fail() { echo "install.sh: $*" >&2; exit 1; }

while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] && [ -n "$2" ] || { usage >&2; fail "--prefix needs a folder"; }; prefix="$2"; shift 2 ;;
    --prefix=*) prefix="${1#--prefix=}"; [ -n "$prefix" ] || fail "--prefix needs a folder"; shift ;;
    --uninstall) uninstall=true; shift ;;
    -h|--help) usage; exit 0 ;;
    *) usage >&2; fail "unknown option '$1'" ;;
  esac
done
[ -n "$prefix" ] || fail "HOME is not set; say where to install with --prefix DIR"
# The prefix is written into the launcher and the menu entry: characters that those files would
# need escaped for are refused rather than half-escaped.
case "$prefix" in
  *[\"\'\`\$\\%\&\|]* | *$'\n'* | *$'\t'*) fail "the folder '$prefix' holds a quote, \$, \\, %, & or | or a control character; choose another" ;;
esac
mkdir -p -- "$prefix" 2>/dev/null || fail "cannot make the folder '$prefix'"
prefix="$(cd -- "$prefix" && pwd -P)"

libdir="$prefix/lib/$name"
manifest="$libdir/installed-files"

# Desktop caches are brought up to date only where the desktop already keeps one in this prefix:
# without a cache the desktop reads the folders themselves, and making one would leave a file behind.
refresh_caches() {
  local icons="$prefix/share/icons/hicolor" apps="$prefix/share/applications"
  if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null; then
    gtk-update-icon-cache -q -t -f "$icons" || echo "install.sh: could not update $icons/icon-theme.cache" >&2
  fi
  if [ -f "$apps/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null; then
    update-desktop-database -q "$apps" || echo "install.sh: could not update $apps/mimeinfo.cache" >&2
  fi
}

# Takes away the files, then the folders (deepest first, and only when empty), that the list names.
remove_installed() {
  local kind path
  [ -f "$manifest" ] || return 0
  while IFS=' ' read -r kind path; do
    [ "$kind" = f ] || continue
    if [ -f "$prefix/$path" ] || [ -L "$prefix/$path" ]; then rm -f -- "$prefix/$path"; fi
  done < "$manifest"
  local folders
  folders="$(grep '^d ' "$manifest" | cut -c3- | sort -r)"
  rm -f -- "$manifest"
  while IFS= read -r path; do
    [ -n "$path" ] || continue
    if [ -d "$prefix/$path" ]; then
      rmdir -- "$prefix/$path" 2>/dev/null || echo "install.sh: left $prefix/$path in place: it holds files the install did not put there" >&2
    fi
  done <<< "$folders"
}

if $uninstall; then
  [ -f "$manifest" ] || fail "Island Flight is not installed in $prefix (no $manifest)"
  remove_installed
  refresh_caches
  echo "Island Flight is uninstalled from $prefix."
  exit 0
fi

[ -x "$here/program/IslandFlight" ] || fail "run this from the unpacked release: $here/program/IslandFlight is missing"
if [ -e "$libdir" ] && [ ! -f "$manifest" ]; then
  fail "$libdir is there but was not installed by this script; move it away first"
fi
# An earlier install (this version or another) is taken away first, so nothing stale stays.
remove_installed

record() { printf '%s %s\n' "$1" "$2" >> "$manifest"; }

# Makes a folder under the prefix and each missing folder above it, recording the ones it made.
make_folder() {
  local relative="$1" walked="" part
  local IFS=/
  for part in $relative; do
    walked="${walked:+$walked/}$part"
    if [ ! -d "$prefix/$walked" ]; then
      mkdir -- "$prefix/$walked"
      record d "$walked"
    fi
  done
}

# Copies one file into the prefix with the given mode, recorded before it is written.
put() {
  local source="$1" relative="$2" mode="$3"
  make_folder "$(dirname -- "$relative")"
  record f "$relative"
  install -m "$mode" -- "$source" "$prefix/$relative"
}

# A failed install takes back what it had put there so far.
rollback() {
  echo "install.sh: the install failed; taking back what it had put in $prefix" >&2
  remove_installed
}
trap rollback ERR

# The list lives in the program's folder: the folders made for it are its first lines.
made=()
for folder in lib "lib/$name"; do
  if [ ! -d "$prefix/$folder" ]; then mkdir -- "$prefix/$folder"; made+=("$folder"); fi
done
: > "$manifest"
for folder in "${made[@]}"; do record d "$folder"; done

# The program: every folder and file of program/, the program itself executable.
while IFS= read -r -d '' folder; do
  make_folder "lib/$name/${folder#./}"
done < <(cd "$here/program" && find . -mindepth 1 -type d -print0 | sort -z)
while IFS= read -r -d '' file; do
  file="${file#./}"
  mode=644
  [ -x "$here/program/$file" ] && mode=755
  put "$here/program/$file" "lib/$name/$file" "$mode"
done < <(cd "$here/program" && find . -type f -print0 | sort -z)

# The command, which starts the program where it was installed.
launcher="$(mktemp)"
printf '#!/bin/sh\nexec "%s/IslandFlight" "$@"\n' "$libdir" > "$launcher"
put "$launcher" "bin/$name" 755
rm -f -- "$launcher"

# The menu entry, which names the command by its full path (~/.local/bin is not always on PATH).
entry="$(mktemp)"
sed -e "s|@LAUNCHER@|\"$prefix/bin/$name\"|" -e "s|@LAUNCHER_PATH@|$prefix/bin/$name|" "$here/share/applications/$name.desktop" > "$entry"
put "$entry" "share/applications/$name.desktop" 644
rm -f -- "$entry"

while IFS= read -r -d '' icon; do
  put "$here/share/icons/$icon" "share/icons/${icon#./}" 644
done < <(cd "$here/share/icons" && find . -type f -name "$name.png" -print0 | sort -z)
put "$here/share/metainfo/$name.metainfo.xml" "share/metainfo/$name.metainfo.xml" 644
trap - ERR

refresh_caches
echo "Island Flight is installed in $prefix: start it from the menu or with $prefix/bin/$name."
case ":${PATH:-}:" in
  *":$prefix/bin:"*) ;;
  *) echo "($prefix/bin is not on your PATH, so type the full path to start it from a terminal.)" ;;
esac
