#!/usr/bin/env bash
# Memory over a long session: the built game under Xvfb, offline (no advert breaks to dismiss), fed
# INPUTS key presses: answers, with Escape back to the menu and Enter into a freshly built quiz every
# 50. Its resident size is read from /proc at start and after every 1000 inputs.
# Usage: bench/soak-rss.sh [INPUTS]   (build first: dotnet build -c Release HistoryQuiz.slnx)
# SOAK_PROBE=COMMAND runs COMMAND with the game's process id as its argument at every reading
# (for instance a heap dump), to see what the resident size is made of.
set -euo pipefail

cd "$(dirname "$0")/.."
inputs="${1:-10000}"
dll="src/HistoryQuiz/bin/Release/net10.0/HistoryQuiz.dll"
[[ -f "$dll" ]] || { echo "soak-rss: $dll is missing; run: dotnet build -c Release HistoryQuiz.slnx" >&2; exit 1; }
for tool in Xvfb xdotool; do
    command -v "$tool" >/dev/null || { echo "soak-rss: $tool is not installed" >&2; exit 1; }
done

source scripts/private-xvfb.sh
private_xvfb soak-rss 1024x1024x24

dotnet "$dll" --data-dir "$work/data" --seed 1 --offline --scene Intro >"$work/game.log" 2>&1 &
game_pid=$!

wait_for_window soak-rss "$work/game.log"

sleep 4 # the intro moves on to the menu
xdotool key --window "$window" Return
rss() { awk '/^VmRSS/ { printf "%.1f", $2 / 1024 }' "/proc/$game_pid/status"; }
probe() { [[ -z "${SOAK_PROBE:-}" ]] || $SOAK_PROBE "$game_pid" "$1" || true; }
sleep 2
echo "inputs=0 rss_mib=$(rss)"
probe 0
keys=(1 2 3 4)
for ((i = 1; i <= inputs; i++)); do
    kill -0 "$game_pid" 2>/dev/null || { echo "soak-rss: the game ended after $i inputs" >&2; cat "$work/game.log" >&2; exit 1; }
    if ((i % 50 == 0)); then
        key=Escape
    elif ((i % 50 == 1 && i > 1)); then
        key=Return
    else
        key="${keys[RANDOM % 4]}"
    fi
    xdotool key --window "$window" "$key" 2>/dev/null || true
    # Answers take 0.3 s to settle; most presses land while the last one is still on screen.
    ((i % 10 == 0)) && sleep 0.05
    if ((i % 1000 == 0)); then echo "inputs=$i rss_mib=$(rss)"; probe "$i"; fi
done
sleep 2
echo "settled rss_mib=$(rss)"
if command -v sqlite3 >/dev/null; then
    echo "questions answered: $(sqlite3 "$work/data/settings.db" "SELECT count(*) FROM settings WHERE key GLOB 'spScore*'")," \
        "answers given: $(sqlite3 "$work/data/settings.db" "SELECT coalesce(sum(value), 0) FROM settings WHERE key GLOB 'statTries*'")"
fi
