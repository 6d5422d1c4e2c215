#!/bin/sh
# Retakes the AppStream screenshots in packaging/screenshots/ with the game's own screenshot switch:
#   packaging/linux/screenshots.sh [PROGRAM]        PROGRAM defaults to out/linux-x64/Loomfall.Desktop
# It needs a display: the session's, or xvfb-run -a -s "-screen 0 1920x1080x24" packaging/linux/screenshots.sh
set -eu
root=$(CDPATH= cd -- "$(dirname -- "$0")/../.." && pwd)
program=${1:-$root/out/linux-x64/Loomfall.Desktop}
shots=$root/packaging/screenshots
data=$(mktemp -d)
trap 'rm -rf -- "$data"' EXIT

# A fresh data folder: the first launch opens the guide over its deal, the next ones show the deal itself.
"$program" --data-dir "$data" --window 720x1280 --screenshot "$shots/guide.png" --after 3
"$program" --data-dir "$data" --window 720x1280 --screenshot "$shots/board-portrait.png" --after 3
"$program" --data-dir "$data" --window 1280x720 --screenshot "$shots/board-landscape.png" --after 3
