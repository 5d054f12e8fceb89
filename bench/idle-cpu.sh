#!/usr/bin/env bash
# CPU a still screen costs: the built game under Xvfb, sampled from /proc over 10 s.
# Usage: bench/idle-cpu.sh [SCENE]   (build first: dotnet build -c Release HistoryQuiz.slnx)
# IDLE_SETTLE=SECONDS changes the 2 s wait between the window appearing and sampling.
set -euo pipefail

cd "$(dirname "$0")/.."
scene="${1:-Intro}"
dll="src/HistoryQuiz/bin/Release/net10.0/HistoryQuiz.dll"
[[ -f "$dll" ]] || { echo "idle-cpu: $dll is missing; run: dotnet build -c Release HistoryQuiz.slnx" >&2; exit 1; }
for tool in Xvfb xdotool; do
    command -v "$tool" >/dev/null || { echo "idle-cpu: $tool is not installed" >&2; exit 1; }
done

source scripts/private-xvfb.sh
private_xvfb idle-cpu 1024x1024x24

dotnet "$dll" --data-dir "$work/data" --seed 1 --scene "$scene" >"$work/game.log" 2>&1 &
game_pid=$!

wait_for_window idle-cpu "$work/game.log"

sleep "${IDLE_SETTLE:-2}"
ticks() { awk '{ print $14 + $15 }' "/proc/$game_pid/stat"; }
hz="$(getconf CLK_TCK)"
start_ticks="$(ticks)"; start_ns="$(date +%s%N)"
sleep 10
end_ticks="$(ticks)"; end_ns="$(date +%s%N)"

awk -v t="$((end_ticks - start_ticks))" -v hz="$hz" -v ns="$((end_ns - start_ns))" -v scene="$scene" \
    'BEGIN { printf "idle CPU on a still %s screen: %.2f%% of one core (%d ticks over %.1f s)\n", scene, 100 * t / hz / (ns / 1e9), t, ns / 1e9 }'

# Escape closes any open dialog, then quits from the first screen.
for _ in 1 2 3; do
    kill -0 "$game_pid" 2>/dev/null || break
    xdotool key --window "$window" Escape 2>/dev/null || true
    sleep 0.5
done
