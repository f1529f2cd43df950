#!/bin/sh
# Adds City Giants to the applications menu of this user, run from the folder it lies in:
#   ./install.sh           add the menu entry and the icon
#   ./install.sh --remove  take them away again (the game folder and your saves stay)
# Nothing is copied elsewhere: keep the folder where it is, or run this again after moving it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
entry="$data/applications/citygiants.desktop"
icon="$data/icons/hicolor/256x256/apps/citygiants.png"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Removed the City Giants menu entry."
  exit 0
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/citygiants.png" "$icon"
# The desktop file's Exec and Path must be absolute; quote the folder for spaces in its name.
escaped=$(printf '%s' "$here" | sed -e 's/[\\&|]/\\&/g')
sed -e "s|@EXEC@|\"$escaped/CityGiants\"|" -e "s|@DIR@|$escaped|" "$here/citygiants.desktop" > "$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "City Giants is in your applications menu (entry: $entry)."
