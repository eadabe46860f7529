#!/usr/bin/env bash
# The results card, the instant replay and the ghost in a real window under a virtual X screen,
# worked with real key events (xdotool): Level2 flown by the autopilot to its clear (the card),
# the right arrow and Return on the card's replay button, pictures through the replay (the chase
# and the fly-by cameras), any key back to the panel; then Level2 again from the same data folder,
# the aircraft left on the runway while the ghost of the first flight takes off ahead of it; then
# Level3 flown into its island at the keys, for the game-over panel's card and its replay; then
# Level7 (a flag-driven level) into the sea, recorded: its card, replay, the way back to Try
# again, and the recording replayed headless to the same trace.
# One run a window size and language, all at once; pictures are taken of the screen (import).
#
#   tools/results-window.sh OUT [WIDTHxHEIGHT ...]     (default sizes: 1280x720 800x600)
#   -> OUT/SIZE-LANG-card.png, -replay-N.png, -back.png, -ghost-N.png, -lost.png, -lost-replay.png,
#      -flag-lost.png, -flag-replay.png, -flag-back.png, and each run's data folder (script.txt
#      says what Try again loaded and whether the Level7 recording replayed to the same trace)
#
# Needs Xvfb, xdotool and ImageMagick; builds the Release program first.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
tree="$(dirname "$here")"
out="${1:?OUT folder}"; shift
sizes=("$@"); [ ${#sizes[@]} -gt 0 ] || sizes=(1280x720 800x600)
mkdir -p "$out"
dotnet build -c Release "$tree/src/Desktop" > "$out/build.log"
prog="$tree/src/Desktop/bin/Release/net10.0/IslandFlight"

# key NAME: taps a key (a real key event through the X server), then lets the game see it.
key() { xdotool key --delay 120 "$1"; sleep 0.6; }

# wait_for FILE TEXT SECONDS: waits until the game's trace says TEXT.
wait_for() { for _ in $(seq 1 $(( $3 * 5 ))); do grep -q "$2" "$1" 2>/dev/null && return 0; sleep 0.2; done; echo "no '$2' in $1" >&2; return 1; }

one() {
  local size="$1" lang="$2"
  local w="${size%x*}" h="${size#*x}" data="$out/data-$size-$lang"
  rm -rf "$data"; mkdir -p "$data"
  printf 'settings 1\ni levelscleared 1\ni MissionSelected 1\ns lang %s\nend\n' "$lang" > "$data/settings.txt"
  DATA="$data" W="$w" H="$h" PROG="$prog" SHOT="$out/$size-$lang" \
    xvfb-run -a -s "-screen 0 ${w}x${h}x24" bash -c "$(declare -f key wait_for flights); flights" \
    > "$data/script.txt" 2>&1 || echo "$size $lang: the run failed (see $data/script.txt)" >&2
}

flights() {
  shot() { import -window root "$SHOT-$1.png"; }
  # The autopilot's flight to the clear, the card, the replay.
  "$PROG" --scene Level2 --autopilot --width "$W" --height "$H" --trace --settings-dir "$DATA" > "$DATA/trace-1.txt" 2> "$DATA/stderr-1.txt" &
  local game=$!
  wait_for "$DATA/trace-1.txt" first-frame 120
  xdotool mousemove $(( W - 5 )) $(( H - 5 ))
  wait_for "$DATA/trace-1.txt" " results " 400
  sleep 3; shot card
  key Right; shot focus
  key Return
  wait_for "$DATA/trace-1.txt" "replay state=start" 20
  for i in 1 2 3 4 5 6 7 8; do sleep 2.5; shot "replay-$i"; done
  key space
  wait_for "$DATA/trace-1.txt" "replay state=end" 120
  sleep 1; shot back
  kill "$game"; wait "$game" || true
  # The same level again: the ghost of the first flight flies; the aircraft stays on the runway.
  "$PROG" --scene Level2 --width "$W" --height "$H" --trace --settings-dir "$DATA" > "$DATA/trace-2.txt" 2> "$DATA/stderr-2.txt" &
  game=$!
  wait_for "$DATA/trace-2.txt" first-frame 120
  xdotool mousemove $(( W - 5 )) $(( H - 5 ))
  sleep 4; key Return
  for i in 1 2 3 4 5 6; do sleep 0.7; shot "ghost-$i"; done
  kill "$game"; wait "$game" || true
  # Level3 flown into its island at the keys: the game-over panel's card, then its last 30 s.
  "$PROG" --scene Level3 --width "$W" --height "$H" --trace --settings-dir "$DATA" > "$DATA/trace-3.txt" 2> "$DATA/stderr-3.txt" &
  game=$!
  wait_for "$DATA/trace-3.txt" first-frame 120
  xdotool mousemove $(( W - 5 )) $(( H - 5 ))
  sleep 4; key Return
  xdotool keydown Shift_L; sleep 7; xdotool keydown s; sleep 6; xdotool keyup s; xdotool keydown w
  wait_for "$DATA/trace-3.txt" "panel name=GameOverPanel state=open" 60 || true
  xdotool keyup w; xdotool keyup Shift_L
  sleep 3; shot lost
  key Right; key Down; key Return
  sleep 4; shot lost-replay
  kill "$game"; wait "$game" || true
  # Level7 (a flag-driven level) flown into the sea at the keys and recorded: its card, its replay
  # (the banner clear of the score, the controls not drawn), Space back to the panel, the left arrow
  # back to Try again, Return: Level7 again. The recording then replays headless to the same trace.
  rm -rf "$DATA-level7"; cp -r "$DATA" "$DATA-level7"; rm -f "$DATA-level7"/*.log
  "$PROG" --scene Level7 --width "$W" --height "$H" --trace --settings-dir "$DATA" --record "$DATA/level7.input" > "$DATA/trace-4.txt" 2> "$DATA/stderr-4.txt" &
  game=$!
  wait_for "$DATA/trace-4.txt" first-frame 120
  xdotool mousemove $(( W - 5 )) $(( H - 5 ))
  sleep 3; key Return
  xdotool keydown Shift_L; sleep 18; xdotool keydown s; sleep 5; xdotool keyup s; xdotool keydown w
  wait_for "$DATA/trace-4.txt" "panel name=GameOverPanel state=open" 60 || true
  xdotool keyup w; xdotool keyup Shift_L
  sleep 2; shot flag-lost
  key Right; key Return
  sleep 5; shot flag-replay
  key space; sleep 1.5
  key Left; shot flag-back
  key Return; sleep 4
  kill "$game"; wait "$game" || true
  echo "Try again after the replay loaded: $(grep -c 'scene-loaded name=Level7' "$DATA/trace-4.txt") times Level7, $(grep -c 'scene-loaded name=Level1 ' "$DATA/trace-4.txt") times Level1"
  "$PROG" --headless --scene Level7 --trace --settings-dir "$DATA-level7" --replay "$DATA/level7.input" > "$DATA/trace-4-replayed.txt" 2> "$DATA/stderr-4-replayed.txt" || true
  # The window's own lines (its graphics quality, its first frame, its quit) aside.
  local window='graphics-quality|first-frame| quit '
  if diff <(grep -Ev "$window" "$DATA/trace-4.txt") <(grep -Ev "$window" "$DATA/trace-4-replayed.txt") > "$DATA/trace-4.diff"; then
    echo "the Level7 recording replays headless to the same trace ($(wc -l < "$DATA/trace-4.txt") lines)"
  else
    echo "the Level7 recording replays to another trace: $DATA/trace-4.diff"
  fi
}

for size in "${sizes[@]}"; do
  for lang in en zh; do one "$size" "$lang" & done
done
wait
ls "$out"
