#!/usr/bin/env bash
# Takes the gallery of the game's own screenshots, in its window on a virtual screen, each frame stepped
# by 1/60 s (--fixed-fps) so every picture shows the same moment on any machine:
#   docs/gallery.sh          (needs Xvfb and python3; writes docs/gallery/*.png)
# The board at levels 1, 7 and 40; a merge in three moments; a battle with its damage numbers and a
# crowded late one; the win and the loss; the new-evolution, removal, new-map and collection popups with
# the units' pictures; and each family's fifteen evolutions side by side at their battle size.
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
game=src/Desktop/bin/Release/net10.0/beasts-and-bows.dll
out=docs/gallery
mkdir -p "$out"
work=$(mktemp -d)
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT

# Xvfb picks a free display and says which; -noreset, as the game's display check connects and leaves first.
Xvfb -displayfd 3 -screen 0 1280x1100x24 -nolisten tcp -noreset 3>"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")"

# Pointer scripts, in canvas units (1080x1920) as --dump reports the rectangles.
cat >"$work/fight.txt" <<'INPUT'
130 press 540 1650
133 release 540 1650
INPUT
# Drags the ally on cell 7 onto its twin on cell 4.
cat >"$work/merge.txt" <<'INPUT'
160 press 540 1040
164 move 540 1000
168 move 540 950
172 move 540 905
176 release 540 905
INPUT
# The remove button, then, once its toast has gone, the ally on cell 5.
cat >"$work/remove.txt" <<'INPUT'
100 press 90 1280
103 release 90 1280
200 press 720 900
203 release 720 900
INPUT
cat >"$work/book.txt" <<'INPUT'
100 press 990 220
103 release 990 220
INPUT

shoot() {  # profile ("fresh" for none), frames, picture, extra options
    local data="$work/$3"
    mkdir -p "$data"
    [ "$1" = fresh ] || python3 docs/seed_profile.py "$data" "$1"
    dotnet "$game" --data-dir "$data" --seed 3 --ads never --fixed-fps 60 --frames "$2" --screenshot "$out/$3" "${@:4}" >/dev/null 2>&1
    echo "$out/$3"
}

shoot fresh 150 board-level-1.png
shoot board 150 board-level-7.png
shoot late 150 board-level-40.png
shoot board 40 level-intro.png
shoot merge 179 merge-1.png --input "$work/merge.txt"
shoot merge 186 merge-2.png --input "$work/merge.txt"
shoot merge 210 merge-3.png --input "$work/merge.txt"
shoot battle 136 fight.png --input "$work/fight.txt"
shoot battle 230 battle.png --input "$work/fight.txt"
shoot crowded 240 battle-crowded.png --input "$work/fight.txt"
shoot fresh 90 ladder-animal.png --ladder animal
shoot fresh 90 ladder-human.png --ladder human
shoot result 545 win-opening.png --input "$work/fight.txt"
shoot result 620 win.png --input "$work/fight.txt"
shoot lose 640 loss.png --input "$work/fight.txt"
shoot board 186 new-evolution-burst.png --input "$work/merge.txt"
shoot board 290 new-evolution.png --input "$work/merge.txt"
shoot board 225 removal.png --input "$work/remove.txt"
shoot newmap 150 new-map.png
shoot board 140 collection.png --input "$work/book.txt"
