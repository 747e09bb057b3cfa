#!/bin/sh
# Adds CityDrive to the desktop's applications menu, for this user, pointing at this folder.
# Run it again after moving the folder; "./add-to-menu.sh --remove" takes the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/citydrive.desktop"
icon="$data/icons/hicolor/256x256/apps/citydrive.png"
if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry" "$icon"
    echo "CityDrive is no longer in the applications menu."
    exit 0
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/citydrive.png" "$icon"
# The menu starts the game by its full path, quoted and escaped as desktop files require (spaces, quotes, %).
quoted=$(printf '%s' "$here/CityDrive" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/CityDrive.desktop" > "$entry.part"
mv "$entry.part" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "CityDrive is in the applications menu ($entry)."
