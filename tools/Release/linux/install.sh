#!/bin/sh
# Puts Beasts & Bows into your applications menu: the menu entry, the icon and a launcher for the
# terminal, all in your own folders (no root needed). Run it again after moving this folder.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
program=$here/beasts-and-bows
[ -x "$program" ] || { echo "install.sh: $program is missing; unpack the whole archive again" >&2; exit 1; }
case $here in *'
'*) echo "install.sh: this folder's path holds a line break; move the folder and try again" >&2; exit 1 ;; esac

data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
bin=$HOME/.local/bin
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps
mkdir -p "$bin" "$apps" "$icons"

# The menu starts the program by its full path, so it works whether or not ~/.local/bin is on the PATH.
# In a quoted argument of Exec, \ " ` and $ take a backslash, which the entry's own escaping doubles; % is %%.
quoted=$(printf '%s' "$program" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
while IFS= read -r line; do
    case $line in
        Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/beasts-and-bows.desktop" > "$apps/beasts-and-bows.desktop"
cp "$here/beasts-and-bows.png" "$icons/beasts-and-bows.png"
ln -sf "$program" "$bin/beasts-and-bows"

# Menus that keep a cache see the new entry at once; the others look for themselves.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
touch "$data/icons/hicolor" 2>/dev/null || true

echo "Beasts & Bows is in your applications menu."
echo "  entry:    $apps/beasts-and-bows.desktop"
echo "  icon:     $icons/beasts-and-bows.png"
echo "  launcher: $bin/beasts-and-bows (type beasts-and-bows in a terminal if ~/.local/bin is on your PATH)"
echo "To take it out again, run uninstall.sh from this folder."
