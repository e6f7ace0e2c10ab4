#!/bin/sh
# Takes Beasts & Bows out of your applications menu: removes what install.sh put in your folders.
# Your progress stays; the last lines say where it is, to delete it too.
set -eu

data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac

rm -f "$data/applications/beasts-and-bows.desktop" "$data/icons/hicolor/256x256/apps/beasts-and-bows.png"
# Only our own launcher: a link to a beasts-and-bows program, not someone else's file of that name.
launcher=$HOME/.local/bin/beasts-and-bows
if [ -L "$launcher" ]; then
    case $(readlink "$launcher") in */beasts-and-bows) rm -f "$launcher" ;; esac
fi
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true

echo "Beasts & Bows is out of your applications menu."
echo "Delete this folder to remove the game itself."
echo "Your progress is kept in $data/beasts-and-bows; delete that folder too to remove it."
