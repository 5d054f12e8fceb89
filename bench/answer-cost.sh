#!/usr/bin/env bash
# What one answer costs the game in a window: CPU (user + system, from /proc) and frames drawn per
# answered key, over KEYS presses of "1" on the quiz screen, one every PAUSE seconds, under a
# private Xvfb with software GL. Frames are the game's own count (HISTORY_QUIZ_FRAMES=trace).
# Usage: bench/answer-cost.sh [KEYS] [PAUSE]   (build first: dotnet build -c Release HistoryQuiz.slnx)
#   REDUCE_MOTION=1 plays with the "reduce motion" preference on.
#   GAME="CMD ..." measures another build, e.g. GAME=/usr/bin/history-quiz.
set -euo pipefail

cd "$(dirname "$0")/.."
keys="${1:-40}"
pause="${2:-1}"
dll="src/HistoryQuiz/bin/Release/net10.0/HistoryQuiz.dll"
read -r -a game <<<"${GAME:-dotnet $dll}"
[[ -n "${GAME:-}" || -f "$dll" ]] || { echo "answer-cost: $dll is missing; run: dotnet build -c Release HistoryQuiz.slnx" >&2; exit 1; }
for tool in Xvfb xdotool sqlite3; do
    command -v "$tool" >/dev/null || { echo "answer-cost: $tool is not installed" >&2; exit 1; }
done

source scripts/private-xvfb.sh
private_xvfb answer-cost 1024x1024x24

start_game() {
    HISTORY_QUIZ_FRAMES=trace "${game[@]}" --data-dir "$work/data" --seed 1 --scene levelMenu >"$work/game.log" 2>"$work/frames.log" &
    game_pid=$!
    wait_for_window answer-cost "$work/game.log"
}

stop_game() {
    kill "$game_pid" 2>/dev/null || true
    wait "$game_pid" 2>/dev/null || true
    game_pid=""
}

if [[ "${REDUCE_MOTION:-0}" == 1 ]]; then
    # A first run makes the preferences file; the preference is then set in it as the settings screen would.
    start_game
    sleep 1
    stop_game
    sqlite3 "$work/data/preferences.db" "INSERT OR REPLACE INTO settings (key, value) VALUES ('reduceMotion', 1);"
fi

start_game
sleep 2
xdotool mousemove 0 0
# Keys go through XTEST to the focused window, as a keyboard's do.
xdotool windowfocus --sync "$window"
sleep 1
ticks() { awk '{ print $14 + $15 }' "/proc/$game_pid/stat"; }
hz="$(getconf CLK_TCK)"
frames_before="$(grep -c '^frame: ' "$work/frames.log" || true)"
start_ticks="$(ticks)"
for _ in $(seq "$keys"); do
    xdotool key 1
    sleep "$pause"
done
end_ticks="$(ticks)"
frames_after="$(grep -c '^frame: ' "$work/frames.log" || true)"
stop_game

awk -v t="$((end_ticks - start_ticks))" -v hz="$hz" -v k="$keys" -v f="$((frames_after - frames_before))" -v p="$pause" \
    'BEGIN { printf "%d answers, one every %s s: %.1f ms CPU and %.2f frames drawn per answer (%d ticks, %d frames)\n", k, p, 1000 * t / hz / k, f / k, t, f }'
