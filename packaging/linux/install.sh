#!/bin/sh
# Installs the published Loomfall this script sits in for the current user, with no .NET and no root needed:
#   the program          ~/.local/lib/loomfall/        (replaced as a whole on every install)
#   the command          ~/.local/bin/loomfall
#   the menu entry       $XDG_DATA_HOME/applications/org.loomfall.game.desktop   (XDG_DATA_HOME: ~/.local/share)
#   icons, AppStream     $XDG_DATA_HOME/icons/hicolor/*/apps/, $XDG_DATA_HOME/metainfo/
# The player's settings and saved game ($XDG_DATA_HOME/Loomfall) are never touched, not even by --uninstall.
#
#   ./install.sh               install, or update an earlier install
#   ./install.sh --uninstall   remove what an install put in place
set -eu

app_id=org.loomfall.game
exe=Loomfall.Desktop

usage() {
  sed -n '2,10s/^# \{0,1\}//p' "$0"
}

case "${1:-}" in
  "") action=install ;;
  --uninstall) action=uninstall ;;
  -h | --help) usage; exit 0 ;;
  *) echo "install.sh: unknown argument \"$1\"" >&2; usage >&2; exit 2 ;;
esac

if [ -z "${HOME:-}" ]; then
  echo "install.sh: HOME is not set" >&2
  exit 2
fi

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd -P)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/loomfall
bin=$HOME/.local/bin
applications=$data_home/applications
metainfo=$data_home/metainfo
icons=$data_home/icons/hicolor
sizes="16 24 32 48 64 128 256 512"

refresh_menus() {
  # Desktops notice new entries by themselves; these caches only make it quicker where they are in use.
  if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$applications" 2>/dev/null || true
  fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$icons/index.theme" ]; then
    gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
  fi
}

if [ "$action" = uninstall ]; then
  rm -rf -- "$lib"
  if [ -L "$bin/loomfall" ]; then
    rm -f -- "$bin/loomfall"
  fi
  rm -f -- "$applications/$app_id.desktop" "$metainfo/$app_id.metainfo.xml"
  for s in $sizes; do
    rm -f -- "$icons/${s}x$s/apps/$app_id.png"
  done
  refresh_menus
  echo "Loomfall removed; settings and saved games stay in $data_home/Loomfall."
  exit 0
fi

if [ ! -x "$here/$exe" ] || [ ! -d "$here/Data" ]; then
  echo "install.sh: $here does not hold a published Loomfall ($exe and Data/ beside this script)" >&2
  exit 2
fi

# A line break in a path cannot be written into the menu entry.
case "$lib" in
  *'
'*) echo "install.sh: the home folder's path holds a line break; cannot write the menu entry" >&2; exit 2 ;;
esac

# The program: copied next to the old one first, then swapped in, so a failed copy leaves the old one working.
if [ "$here" != "$(cd -- "$lib" 2>/dev/null && pwd -P || true)" ]; then
  mkdir -p -- "$(dirname -- "$lib")"
  rm -rf -- "$lib.new" "$lib.old"
  cp -R -- "$here" "$lib.new"
  if [ -e "$lib" ]; then
    mv -- "$lib" "$lib.old"
  fi
  mv -- "$lib.new" "$lib"
  rm -rf -- "$lib.old"
fi

mkdir -p -- "$bin" "$applications" "$metainfo"
ln -sfn -- "$lib/$exe" "$bin/loomfall"

# The menu entry starts the installed program by its full path (~/.local/bin is not on every desktop's PATH),
# quoted as the desktop entry format asks: inside double quotes \ " ` $ take a backslash, which the string
# value then doubles; % is doubled for the field codes.
quoted=$(printf '%s' "$lib/$exe" | sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g' -e 's/%/%%/g')
EXEC_LINE="Exec=\"$quoted\"" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' \
  "$lib/share/applications/$app_id.desktop" > "$applications/$app_id.desktop.tmp"
mv -- "$applications/$app_id.desktop.tmp" "$applications/$app_id.desktop"

cp -- "$lib/share/metainfo/$app_id.metainfo.xml" "$metainfo/$app_id.metainfo.xml"
for s in $sizes; do
  mkdir -p -- "$icons/${s}x$s/apps"
  cp -- "$lib/share/icons/hicolor/${s}x$s/apps/$app_id.png" "$icons/${s}x$s/apps/$app_id.png"
done

refresh_menus
echo "Loomfall installed in $lib: find it in the Games menu, or run $bin/loomfall."
