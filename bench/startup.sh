#!/usr/bin/env bash
# Measures the title budgets: time from launch to the first drawn frame (the title menu's own when it is ready for the
# first frame) and to the title menu drawn, idle CPU on the title menu over 5 s (after its 3 s intro has run out), and
# resident memory there; then the game's own account of its start-up phases. `bench/startup.sh N` runs it N times.
# Needs Xvfb and xdotool; runs the Release build at 1280 x 720 with software GL. `bench/startup.sh N DIR` runs the build
# in the output folder DIR instead (another checkout's, to compare two builds in turn), without building.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-1}
build=${2:-src/Norvane/bin/Release/net10.0}
if [ $# -lt 2 ]; then
    dotnet build src/Norvane -c Release -v quiet --nologo >/dev/null
fi
if [ ! -f "$build/Norvane.dll" ]; then
    echo "no build of the game in $build" >&2
    exit 1
fi
hz=$(getconf CLK_TCK)
since() { echo "$(date +%s.%N) - $1" | bc; }
for _ in $(seq "$runs"); do
    # A display no other server holds, waited for until it answers; a number taken (or left locked) is passed over.
    # -noreset: else the server resets as the probe leaves and may refuse the game while it does, which load makes likely.
    for _ in $(seq 20); do
        display=":$((300 + RANDOM % 600))"
        Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp -noreset >/dev/null 2>&1 &
        xvfb=$!
        for _ in $(seq 50); do
            DISPLAY=$display xdotool getdisplaygeometry >/dev/null 2>&1 && break 2
            kill -0 $xvfb 2>/dev/null || break
            sleep 0.1
        done
        kill $xvfb 2>/dev/null || true
    done
    data=$(mktemp -d)
    log=$(mktemp)
    start=$(date +%s.%N)
    DISPLAY=$display XDG_DATA_HOME=$data LIBGL_ALWAYS_SOFTWARE=1 dotnet "$build/Norvane.dll" >"$log" 2>&1 &
    game=$!
    # The start-up screen is drawn only when the title menu is not ready for the first frame.
    first=""
    until grep -q "Title menu drawn" "$log"; do
        if ! kill -0 $game 2>/dev/null; then
            echo "the game ended before the title menu was drawn:" >&2
            cat "$log" >&2
            kill $xvfb
            exit 1
        fi
        if [ -z "$first" ] && grep -q "First frame drawn" "$log"; then
            first=$(since "$start")
        fi
        sleep 0.01
    done
    title=$(since "$start")
    first=${first:-$title}
    sleep 4
    ticks0=$(awk '{print $14+$15}' /proc/$game/stat)
    sleep 5
    ticks1=$(awk '{print $14+$15}' /proc/$game/stat)
    rss=$(awk '/VmRSS/{print $2}' /proc/$game/status)
    kill -TERM $game
    wait $game || true
    kill $xvfb
    printf 'first frame after launch: %.2f s\n' "$first"
    printf 'title menu after launch:  %.2f s\n' "$title"
    printf 'idle CPU:                 %.1f %% of one core\n' "$(echo "($ticks1 - $ticks0) * 100 / $hz / 5" | bc -l)"
    printf 'resident memory:          %d MB\n' $((rss / 1024))
    sed -n 's/^\[Log\] Start-up after launch: /phases: /p' "$log"
    rm -rf "$data" "$log"
done
