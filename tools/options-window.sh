#!/usr/bin/env bash
# The Options panel in a real window under a virtual X screen, worked with real key events
# (xdotool) and the keyboard alone: opened from the hangar's main menu and from a paused level,
# the land control bound to Enter, then Enter held on the runway. Pictures of each step, at each
# window size and in each language, are taken of the screen (ImageMagick's import).
#
#   tools/options-window.sh OUT [WIDTHxHEIGHT ...]     (default sizes: 800x600 1920x1080)
#
# Needs Xvfb, xdotool and ImageMagick; builds the Release program first.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
tree="$(dirname "$here")"
out="${1:?OUT folder}"; shift
sizes=("$@"); [ ${#sizes[@]} -gt 0 ] || sizes=(800x600 1920x1080)
mkdir -p "$out"
dotnet build -c Release "$tree/src/Desktop" > "$out/build.log"
prog="$tree/src/Desktop/bin/Release/net10.0/IslandFlight"

# key NAME [COUNT]: taps a key (a real key event through the X server), then lets the game see it.
key() { local n="${2:-1}"; for _ in $(seq 1 "$n"); do xdotool key --delay 120 "$1"; sleep 0.5; done; }

# wait_for FILE TEXT SECONDS: waits until the game's trace says TEXT.
wait_for() { for _ in $(seq 1 $(( $3 * 5 ))); do grep -q "$2" "$1" 2>/dev/null && return 0; sleep 0.2; done; echo "no '$2' in $1" >&2; return 1; }

# One run of the game in its own virtual screen of the window's size: SCENE, then the steps.
session() {
  local size="$1" lang="$2" scene="$3" name="$4"
  local w="${size%x*}" h="${size#*x}" data="$out/data-$name-$size-$lang"
  rm -rf "$data"; mkdir -p "$data"
  printf 'settings 1\ns lang %s\nend\n' "$lang" > "$data/settings.txt"
  DATA="$data" W="$w" H="$h" SCENE="$scene" NAME="$name" SIZE="$size" LANG_CODE="$lang" PROG="$prog" OUT="$out" \
    xvfb-run -a -s "-screen 0 ${w}x${h}x24" bash -c "$(declare -f key wait_for steps_$name); steps() { steps_$name; }; $(declare -f run_one); run_one"
}

run_one() {
  "$PROG" --scene "$SCENE" --width "$W" --height "$H" --trace --settings-dir "$DATA" > "$DATA/trace.txt" 2> "$DATA/stderr.txt" &
  local game=$!
  wait_for "$DATA/trace.txt" first-frame 120
  sleep 2
  xdotool mousemove $(( W - 5 )) $(( H - 5 ))
  shot() { import -window root "$OUT/$NAME-$SIZE-$LANG_CODE-$1.png"; }
  steps
  kill "$game"; wait "$game" || true
}

# The hangar: Escape answers the reward offer it opens with ("Not now"); Tab three times reaches Options beside the main menu, Return opens it; the
# Sound and Display pages through the tabs; Escape closes it.
steps_hangar() {
  shot offer
  key Escape; sleep 1; shot menu
  key Tab 3; shot focus-options
  key Return; sleep 1; shot controls
  key Right; key Return; sleep 0.5; shot sound
  key Right; key Return; sleep 0.5; shot display
  key Right; key Return; sleep 0.5; shot language
  key Escape; sleep 1; shot closed
}

# A level: P pauses, the arrows reach Options, Return opens it; down to the land line's key,
# Return starts the binding, Return again is the new key; Escape closes, P resumes; then Enter
# held works the land control (the LAND button lights).
steps_level() {
  sleep 6
  key p; sleep 1; shot paused
  key Down 3; key Return; sleep 1; shot options
  key Tab 18; shot focus-land
  key Return; sleep 0.5; shot waiting
  key Return; sleep 0.5; shot bound
  key Escape; sleep 1; shot pause-again
  key p; sleep 1
  xdotool keydown Return; sleep 1.5; shot enter-held; xdotool keyup Return
  sleep 0.5; shot released
}

for size in "${sizes[@]}"; do
  for lang in ${LANGS:-en zh}; do
    for what in ${WHAT:-hangar level}; do
      case "$what" in hangar) session "$size" "$lang" Menu hangar ;; level) session "$size" "$lang" Level2 level ;; esac
    done
  done
done
echo "pictures in $out: $(ls "$out"/*.png | wc -l)"
