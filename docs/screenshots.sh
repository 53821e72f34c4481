#!/usr/bin/env bash
# Takes the README's pictures with the game's own --screenshot option, the autoplayer steering (docs/shots/*.txt)
# and the seeded generator, under Xvfb. Run from anywhere: bash docs/screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Hush.Desktop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Hush.Desktop/bin/Release/net10.0/Hush.dll)
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
shot() { # shot NAME FRAMES ARGS...
  local name=$1 frames=$2; shift 2
  xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" --config-dir "$data/config" --data-dir "$data/save" \
    --screenshot "docs/$name.png" --frames "$frames" "$@" >/dev/null
  echo "docs/$name.png"
}
shot menu 120
shot loading 158 --autoplay docs/shots/continue.txt
shot corridor 700 --scene House --no-hunters --autoplay docs/shots/corridor.txt
shot blood "${BLOOD_FRAME:-790}" --scene House --autoplay content/autoplay/capture.txt
shot chase "${CHASE_FRAME:-815}" --scene House --autoplay docs/shots/chase.txt
rm -rf "$data"; mkdir -p "$data"
shot continue 900 --autoplay docs/shots/continue.txt
# The sliding puzzle: a headless run plays as far as the library and saves; the window continues that game.
rm -rf "$data"; mkdir -p "$data"
"${game[@]}" --headless --no-hunters --autoplay docs/shots/puzzle-save.txt --config-dir "$data/config" --data-dir "$data/save" \
  --frames 20000 >/dev/null
shot puzzle 1200 --no-hunters --autoplay docs/shots/puzzle.txt
