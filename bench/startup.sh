#!/usr/bin/env bash
# Measures the title budgets: time from launch to the first drawn frame and to the title menu drawn, idle CPU on the
# title menu over 5 s (after its 3 s intro has run out), and resident memory there.
# Needs Xvfb; runs the Release build at 1280 x 720 with software GL.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Norvane -c Release -v quiet --nologo >/dev/null
display=":$((200 + RANDOM % 100))"
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1
data=$(mktemp -d)
log=$(mktemp)
start=$(date +%s.%N)
DISPLAY=$display XDG_DATA_HOME=$data LIBGL_ALWAYS_SOFTWARE=1 dotnet src/Norvane/bin/Release/net10.0/Norvane.dll >"$log" 2>&1 &
game=$!
until grep -q "First frame drawn" "$log"; do sleep 0.01; done
first=$(date +%s.%N)
until grep -q "Title menu drawn" "$log"; do sleep 0.01; done
title=$(date +%s.%N)
sleep 4
ticks0=$(awk '{print $14+$15}' /proc/$game/stat)
sleep 5
ticks1=$(awk '{print $14+$15}' /proc/$game/stat)
rss=$(awk '/VmRSS/{print $2}' /proc/$game/status)
hz=$(getconf CLK_TCK)
kill -TERM $game
wait $game || true
printf 'first frame after launch: %.2f s\n' "$(echo "$first - $start" | bc)"
printf 'title menu after launch:  %.2f s\n' "$(echo "$title - $start" | bc)"
printf 'idle CPU:                 %.1f %% of one core\n' "$(echo "($ticks1 - $ticks0) * 100 / $hz / 5" | bc -l)"
printf 'resident memory:          %d MB\n' $((rss / 1024))
rm -rf "$data" "$log"
