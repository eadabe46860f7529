#!/usr/bin/env bash
# Records what a content change must leave as it was, and compares two recordings:
#
#   tools/content-traces.sh traces OUT [REV]   headless traces (fixed 0.02 s frames) of every level
#                                              flown by the autopilot with each of the six aircraft,
#                                              the other scenes under the autopilot, and the hangar
#                                              walked through by the replays in tools/traces/ (in
#                                              English and Chinese), its demo flight and a purchase;
#                                              and every scene as it is built (tools/scene-dump.cs,
#                                              this tree's engine over REV's content)
#   tools/content-traces.sh shots OUT [REV [hangar|levels|quit]]
#                                              pictures of the hangar's screens along the walk and of
#                                              the level panels, in both languages, in a window under
#                                              a virtual X screen
#   tools/content-traces.sh compare A B        the trace files of A and B line by line (same events
#                                              on the same frames), their scene dumps, and the pictures of A and B
#                                              pixel by pixel (tools/png-diff.py)
#
# REV is a git revision, built in a temporary worktree (default: this working tree), so a recording
# from before a change can be made after it: traces OUT-before main; traces OUT-after; compare.
# With NATIVE=1 the program is the shipped one (dotnet publish -r linux-x64, compiled to native code)
# instead of the build on the runtime: traces OUT-jit; NATIVE=1 traces OUT-native; compare.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/.." && pwd)"
walks="$here/traces"

# Builds REV (or the working tree) and sets prog to the program's path.
prog=""
tree="$repo"
build() {
  local rev="${1:-}"
  if [ -n "$rev" ]; then
    tree="$(mktemp -d)/tree"
    git -C "$repo" worktree add -q --detach "$tree" "$rev"
    trap "git -C '$repo' worktree remove --force '$tree'" EXIT
  fi
  if [ -n "${NATIVE:-}" ]; then
    dotnet publish -c Release -r linux-x64 "$tree/src/Desktop" -o "$tree/src/Desktop/bin/native" -v q -nologo
    prog="$tree/src/Desktop/bin/native/IslandFlight"
  else
    dotnet build -c Release "$tree/src/Desktop" -v q -nologo
    prog="$tree/src/Desktop/bin/Release/net10.0/IslandFlight"
  fi
}

# settings DIR KEY=VALUE ...: a fresh data folder holding those integer (or lang=) settings.
settings() {
  local dir="$1"; shift
  rm -rf "$dir"; mkdir -p "$dir"
  {
    echo "settings 1"
    for kv in "$@"; do
      case "$kv" in lang=*) echo "s lang ${kv#lang=}" ;; *) echo "i ${kv%%=*} ${kv#*=}" ;; esac
    done
    echo "end"
  } > "$dir/settings.txt"
}

# run PROGRAM OUT NAME SECONDS [OPTIONS ...] -- [SETTINGS ...]
run() {
  local prog="$1" out="$2" name="$3" seconds="$4"; shift 4
  local opts=() kv=()
  while [ $# -gt 0 ] && [ "$1" != "--" ]; do opts+=("$1"); shift; done
  [ $# -gt 0 ] && shift
  kv=("$@")
  settings "$out/data/$name" "${kv[@]+"${kv[@]}"}"
  "$prog" --headless --frame-time 0.02 --trace --seconds "$seconds" --settings-dir "$out/data/$name" "${opts[@]}" \
    > "$out/$name.trace" 2> "$out/data/$name.log"
}

traces() {
  local out="$1"
  build "${2:-}"
  mkdir -p "$out/data"
  for n in $(seq 1 19); do
    for plane in 0 1 2 3 4 5; do
      run "$prog" "$out" "Level$n-plane$plane" 600 --scene "Level$n" --autopilot -- "Plane=$plane" &
    done
    wait
  done
  for s in Sandbox MissionLab NavigationLab Showcase EngineTest AdsCheck Load Startup Menu; do
    run "$prog" "$out" "$s" 60 --scene "$s" --autopilot &
  done
  wait
  for lang in en zh; do
    run "$prog" "$out" "Menu-walk-$lang" 60 --scene Menu --replay "$walks/hangar-walk.rec" -- "lang=$lang" &
  done
  run "$prog" "$out" "Menu-language" 40 --scene Menu --replay "$walks/hangar-language.rec" &
  run "$prog" "$out" "Menu-demo" 200 --scene Menu --replay "$walks/hangar-demo.rec" -- MissionSelected=4 levelscleared=4 &
  wait
  ISLANDFLIGHT_CONTENT="$tree/content" dotnet run "$here/scene-dump.cs" > "$out/scenes.dump"
  echo "traces in $out: $(ls "$out"/*.trace | wc -l) files; scenes.dump: $(grep -c '^scene ' "$out/scenes.dump") scenes"
}

# The walk's moments (seconds) and what shows then.
shot_times=(0.8:offer 1.8:main 8.5:skylark 10.5:heron 12.5:puffin 16.5:jet2 18.5:jet3 20.5:jet4
            22.5:nocash 30.5:level1 32.5:level3-locked 38.5:page2 45.5:loading)

# shot OUT NAME LANG SECONDS OPTIONS ...: one picture in a window, two windows at a time (the machine is shared).
shot() {
  local out="$1" name="$2" lang="$3" at="$4"; shift 4
  settings "$out/data/$name" "lang=$lang"
  xvfb-run -a -s "-screen 0 1920x1080x24" "$prog" --frame-time 0.02 --screenshot "$out/$name.png" --after "$at" \
    --settings-dir "$out/data/$name" "$@" > /dev/null 2> "$out/data/$name.log" &
  if [ "$(jobs -rp | wc -l)" -ge 2 ]; then wait -n; fi
}

shots() {
  local out="$1" group="${3:-all}"
  build "${2:-}"
  mkdir -p "$out/data"
  for lang in en zh; do
    if [ "$group" = all ] || [ "$group" = hangar ]; then
      for item in "${shot_times[@]}"; do
        shot "$out" "hangar-$lang-${item#*:}" "$lang" "${item%%:*}" --scene Menu --replay "$walks/hangar-walk.rec"
      done
    fi
    if [ "$group" != levels ]; then
      shot "$out" "hangar-$lang-quit" "$lang" 3 --scene Menu --replay "$walks/hangar-quit.rec"
    fi
    if [ "$group" = all ] || [ "$group" = levels ]; then
      # The level panels: the play view with its skip offer, the pause panel of both level drivers,
      # and the level-clear panel after the autopilot's rescue.
      shot "$out" "level2-$lang-play" "$lang" 4.5 --scene Level2
      shot "$out" "level2-$lang-pause" "$lang" 7 --scene Level2 --replay "$walks/level-pause.rec"
      shot "$out" "level7-$lang-pause" "$lang" 7 --scene Level7 --replay "$walks/level-pause.rec"
      shot "$out" "level3-$lang-cleared" "$lang" 74 --scene Level3 --autopilot
    fi
  done
  wait
  echo "pictures in $out: $(ls "$out"/*.png | wc -l) files"
}

compare() {
  local a="$1" b="$2" bad=0 same=0
  for f in "$a"/*.trace "$a"/*.dump; do
    [ -e "$f" ] || continue
    local name; name="$(basename "$f")"
    if [ ! -f "$b/$name" ]; then echo "missing in $b: $name"; bad=1; continue; fi
    if diff -q "$f" "$b/$name" > /dev/null; then same=$((same + 1)); continue; fi
    echo "differs: $name ($(diff "$f" "$b/$name" | grep -c '^[<>]') lines; diff $f $b/$name)"
    diff "$f" "$b/$name" | head -20 || true
    bad=1
  done
  [ "$same" -gt 0 ] && echo "the same: $same trace and dump files"
  if compgen -G "$a/*.png" > /dev/null; then python3 "$here/png-diff.py" "$a" "$b" || bad=1; fi
  return $bad
}

case "${1:-}" in
  traces) traces "$2" "${3:-}" ;;
  shots) shots "$2" "${3:-}" "${4:-all}" ;;
  compare) compare "$2" "$3" ;;
  *) awk 'NR > 1 && /^#/ { sub(/^# ?/, ""); print; next } NR > 1 { exit }' "$0"; exit 2 ;;
esac
