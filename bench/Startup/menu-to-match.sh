#!/usr/bin/env bash
# The path most players take: a returning player's menu, "Play vs CPU", then "Start Match". Prints,
# each run, the peak resident memory on the menu, on the setup screen and once the match is up, and
# how long the match took to come on screen after the frame that opened it (the game's own log line).
# Usage (under a display): xvfb-run -a -s "-screen 0 1280x800x24" bench/Startup/menu-to-match.sh APP [runs]
set -euo pipefail
app=${1:?usage: menu-to-match.sh APP [runs]}
runs=${2:-5}
if ! command -v xdotool >/dev/null; then
    echo "Installing xdotool, which plays the taps ..."
    if [ "$(id -u)" -eq 0 ]; then apt-get install -y -qq xdotool >/dev/null; else sudo apt-get install -y -qq xdotool >/dev/null; fi
fi

hwm() { awk '/VmHWM/ { print int($2 / 1024) }' "/proc/$1/status"; }

# A tap as a finger makes it: down, held a moment, up, at a point of the 1024 x 600 window.
tap() {
    xdotool mousemove --window "$1" "$2" "$3" mousedown 1
    sleep 0.15
    xdotool mouseup 1
}

for ((i = 1; i <= runs; i++)); do
    home=$(mktemp -d)
    mkdir -p "$home/data/DiscLeague"
    echo '{ "GDPR": 3, "GDPRConsent": 0, "Player_Nick": "Sam" }' >"$home/data/DiscLeague/settings.json"
    XDG_DATA_HOME="$home/data" XDG_STATE_HOME="$home/state" "$app" >/dev/null 2>&1 &
    pid=$!
    # The splash, then the menu with its adverts loaded.
    sleep 5
    window=$(xdotool search --sync --pid "$pid" --name DiscLeague | tail -1)
    menu=$(hwm "$pid")
    tap "$window" 124 280
    sleep 1.5
    setup=$(hwm "$pid")
    tap "$window" 902 556
    sleep 2.5
    match=$(hwm "$pid")
    kill "$pid"
    wait "$pid" 2>/dev/null || true
    opened=$(grep -o "Scene 'Game' on screen [0-9]* ms" "$home/state/DiscLeague/log.txt" | grep -o "[0-9]* ms" || echo "not reached")
    echo "run $i: peak on the menu $menu MiB, setup $setup MiB, match $match MiB; match on screen $opened after its frame began"
    rm -rf "$home"
done
