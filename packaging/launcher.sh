#!/bin/sh
# Starts Crowd Merge from wherever its folder was unpacked. The game keeps its files in the user's data
# folder ($XDG_DATA_HOME/crowdmerge, else ~/.local/share/crowdmerge), never beside the program.
here="$(dirname "$(readlink -f "$0")")"
exec "$here/app/crowdmerge" "$@"
