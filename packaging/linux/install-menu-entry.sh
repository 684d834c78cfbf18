#!/bin/sh
# Adds DiscLeague to this user's applications menu, started from the folder this script is in.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case "$here" in
    *'
'*) echo "The game's folder has a line break in its name; move it to a folder without one first." >&2; exit 1 ;;
esac
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac

for size in 256 512; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/icons/hicolor/${size}x${size}/apps/discleague.png" "$data/icons/hicolor/${size}x${size}/apps/"
done

# The program in double quotes, as an entry's Exec quotes it: \ " ` $ escaped with a backslash and
# % doubled; then every backslash doubled again, since the entry's values escape it too.
program=$(printf '%s' "$here/DiscLeague" | sed -e 's/\\/\\\\/g' -e 's/["`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')
mkdir -p "$data/applications"
{
    grep -v '^Exec=' "$here/discleague.desktop"
    printf 'Exec="%s"\n' "$program"
} > "$data/applications/discleague.desktop"
echo "DiscLeague is in the applications menu (it may take a moment to show)."
