#!/usr/bin/env bash
# Takes the README's pictures with the game itself, in its window on a virtual screen:
#   docs/screenshots.sh        (needs Xvfb and python3; writes docs/board.png, docs/battle.png, docs/result.png)
# The game runs on real time, so the frame chosen for each picture depends a little on the machine's
# speed; look at the pictures before keeping them.
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
game=src/Desktop/bin/Release/net10.0/beasts-and-bows.dll
work=$(mktemp -d)
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT

# Xvfb picks a free display and says which; -noreset, as the game's display check connects and leaves first.
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")"

# The FIGHT button's centre in canvas units (1080x1920), as --dump reports its rectangle.
cat >"$work/fight.txt" <<'INPUT'
# press FIGHT once the board has settled
130 press 540 1650
133 release 540 1650
INPUT

shoot() {  # profile, frames, picture, extra options
    local data="$work/$1-$2"
    python3 docs/seed_profile.py "$data" "$1"
    dotnet "$game" --data-dir "$data" --seed 3 --ads never --frames "$2" --screenshot "docs/$3" "${@:4}" >/dev/null 2>&1
    echo "docs/$3"
}

shoot board 150 board.png
shoot battle 190 battle.png --input "$work/fight.txt"
shoot result 360 result.png --input "$work/fight.txt"
