#!/usr/bin/env bash
# Resident memory of the game on its menu, then after 100 window resizes (half of them to new art scales).
# Run under a display:  xvfb-run -a -s "-screen 0 1920x1080x24" bench/memory.sh
# Needs xdotool and a Release build of src/Siegeward.Desktop.
set -eu
game=${GAME:-$(dirname "$0")/../src/Siegeward.Desktop/bin/Release/net10.0/siegeward.dll}
data=$(mktemp -d)
dotnet "$game" --data-dir "$data" --frames 1000000 >"$data/out.log" 2>&1 &
pid=$!
sleep 8
echo "menu:              $(awk '/VmRSS/ {printf "%d MiB", $2 / 1024}' /proc/$pid/status)"
window=$(xdotool search --sync --name '^Siegeward$' | head -1)
for i in $(seq 1 100); do
    if [ $((i % 2)) -eq 0 ]; then
        xdotool windowsize "$window" 1280 720
    else
        xdotool windowsize "$window" $((900 + (i * 7) % 700)) $((500 + (i * 5) % 400))
    fi
    sleep 0.15
done
sleep 2
echo "after 100 resizes: $(awk '/VmRSS/ {printf "%d MiB", $2 / 1024}' /proc/$pid/status) ($(grep -c '^Art:' "$data/out.log") art loads)"
kill "$pid"
wait "$pid" 2>/dev/null || true
rm -rf "$data"
