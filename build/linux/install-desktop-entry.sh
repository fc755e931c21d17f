#!/bin/sh
# Adds Loopcatch to the desktop's menu for this user: the entry points at the game in this folder, the icons go to
# the user's icon theme. Run it again after moving the folder; remove the two with uninstall as the argument.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/loopcatch.desktop"
if [ "${1:-}" = uninstall ]; then
  rm -f "$entry" "$data"/icons/hicolor/*/apps/loopcatch.png
  echo "Loopcatch removed from the menu."
  exit 0
fi
mkdir -p "$data/applications"
for d in "$here"/icons/hicolor/*/apps; do
  [ -f "$d/loopcatch.png" ] || continue
  size=$(basename "$(dirname "$d")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$d/loopcatch.png" "$data/icons/hicolor/$size/apps/loopcatch.png"
done
# The path goes in quoted as the desktop entry format asks: \ " ` $ escaped inside the quotes, every backslash then
# doubled for the file's own string escapes, and % doubled (a field code otherwise).
escaped=$(printf '%s' "$here/Loopcatch" | sed 's/[\\"`$]/\\&/g; s/\\/\\\\/g; s/%/%%/g')
EXEC="$escaped" awk '/^Exec=/ { print "Exec=\"" ENVIRON["EXEC"] "\""; next } { print }' "$here/loopcatch.desktop" > "$entry"
echo "Loopcatch added to the menu ($entry)."
