#!/usr/bin/env bash
# Resident memory of the game on its menu, then after 100 window resizes (half of them to new art scales).
# Run under a display:  xvfb-run -a -s "-screen 0 1920x1080x24" bench/memory.sh
# Each figure is split into anonymous memory (heaps; under a software GL also the textures), file-backed pages
# (code of the runtime, the driver and the libraries) and shared memory (the runtime's double-mapped code, X images).
# Needs xdotool and a Release build of src/Siegeward.Desktop.
# With --warm the game first runs once in the same data folder, so the menu's art comes from a warm art cache
# (the resizes' other scales are rasterised all the same: the cache keeps three scales per atlas group).
set -eu
game=${GAME:-$(dirname "$0")/../src/Siegeward.Desktop/bin/Release/net10.0/siegeward.dll}
data=$(mktemp -d)
if [ "${1:-}" = "--warm" ]; then
    dotnet "$game" --data-dir "$data" --frames 60 >/dev/null 2>&1
fi
dotnet "$game" --data-dir "$data" --frames 1000000 >"$data/out.log" 2>&1 &
pid=$!
sleep 8
# Resident memory and its split: anonymous (heaps, and textures under a software GL), file-backed (code), shared.
resident() {
    awk '/VmRSS|RssAnon|RssFile|RssShmem/ {v[$1] = int($2 / 1024)}
        END {printf "%d MiB (anonymous %d, files %d, shared %d", v["VmRSS:"], v["RssAnon:"], v["RssFile:"], v["RssShmem:"]}' /proc/$pid/status
    # The game logs its managed heap after each art upload.
    grep -o 'managed heap [0-9]* MiB' "$data/out.log" | tail -1 | sed 's/^/; at the last upload /; s/$/)/'
}
echo "menu:              $(resident)"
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
echo "after 100 resizes: $(resident), $(grep -c '^Art:' "$data/out.log") art loads"
kill "$pid"
wait "$pid" 2>/dev/null || true
rm -rf "$data"
