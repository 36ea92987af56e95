#!/bin/bash
# Records first-kill-level1.jsonl again: a new player's first level in the window, played with
# xdotool on a virtual display, at a person's pace: a look at the menu, PLAY on level 1's card, a
# moment of the intro and Space, a look for the soldier, a short drag and a burst that misses, a
# second drag onto him and FIRE held. The run stops after 14 s; the kill's line is in OUT.log.
#   xvfb-run -a -s "-screen 0 1280x720x24" bash tests/Breachline.Game.Tests/Playthroughs/Fights/Fixtures/record-first-kill.sh OUT
# from the repository's root, once the Release build is made (xdotool needed). OUT.jsonl is the
# recording, OUT.csv the window's frame times, OUT.log the log.
set -eu
out=$1
game=src/Breachline.Desktop/bin/Release/net10.0/Breachline.Desktop.dll
[ -f "$game" ] || { echo "build first: dotnet build src/Breachline.Desktop -c Release" >&2; exit 2; }
[ -n "${DISPLAY:-}" ] || { echo "no display: run it under xvfb-run" >&2; exit 2; }
rm -rf "$out.d"
mkdir -p "$out.d"
dotnet "$game" --data-dir "$out.d" --record "$out.jsonl" --seconds 14 --dump "$out.dump.json" --frame-times "$out.csv" >"$out.log" 2>&1 &
game_pid=$!
waitfor() { while ! grep -q "$1" "$out.log"; do sleep 0.05; done; }
glide() { for i in $(seq 1 "$5"); do sleep 0.04; xdotool mousemove $(($1 + ($3 - $1) * i / $5)) $(($2 + ($4 - $2) * i / $5)); done; }
waitfor "scene MainMenu loaded"
waitfor "loading screen hidden"
sleep 2
xdotool mousemove 640 500; glide 640 500 168 259 10; sleep 0.3; xdotool click 1
waitfor "scene TestLevel loaded"
while [ "$(grep -c "loading screen hidden" "$out.log")" -lt 2 ]; do sleep 0.05; done
sleep 1.5; xdotool key space
sleep 1.5
xdotool mousemove 660 430 mousedown 1; glide 660 430 635 426 8; sleep 0.05; xdotool mouseup 1
sleep 0.3; glide 635 426 1195 595 8; xdotool mousedown 1; sleep 0.6; xdotool mouseup 1
sleep 0.5
xdotool mousemove 660 430 mousedown 1; glide 660 430 638 424 8; sleep 0.05; xdotool mouseup 1
sleep 0.2; glide 638 424 1195 595 8; xdotool mousedown 1; sleep 3; xdotool mouseup 1
wait $game_pid
grep -E "playLevel|enemy down" "$out.log"
