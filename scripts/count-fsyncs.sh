#!/usr/bin/env bash
# Counts the durable syncs (fsync, fdatasync) the game makes per answer in a real window, under a
# private Xvfb. It presses key 1 on the quiz TAPS times, a second apart, and after each press reads
# the store to see whether the answer was right; a right answer's count includes the turn setup
# that follows it (where "BestScore" is raised) and anything the games service records.
# Usage: scripts/count-fsyncs.sh [DLL] [TAPS]   (default: the Release build, 40 presses)
# Needs strace, Xvfb, xdotool and sqlite3.
set -euo pipefail

cd "$(dirname "$0")/.."
dll="${1:-src/HistoryQuiz/bin/Release/net10.0/HistoryQuiz.dll}"
taps="${2:-40}"
[[ -f "$dll" ]] || { echo "count-fsyncs: $dll is missing; run: dotnet build -c Release HistoryQuiz.slnx" >&2; exit 1; }
for tool in strace Xvfb xdotool sqlite3; do
    command -v "$tool" >/dev/null || { echo "count-fsyncs: $tool is not installed" >&2; exit 1; }
done

source scripts/private-xvfb.sh
private_xvfb count-fsyncs 480x800x24

data="$work/data"
trace="$work/trace"
strace -f -qq -e trace=fsync,fdatasync -o "$trace" dotnet "$dll" --data-dir "$data" --seed 1 --scene levelMenu >"$work/game.log" 2>&1 &
game_pid=$!
wait_for_window count-fsyncs "$work/game.log"
sleep 3 # start-up's own writes settle

syncs() { grep -cE '^[0-9]+ +f(data)?sync\(' "$trace" || true; }
answered() { sqlite3 "$data/settings.db" "SELECT count(*) FROM settings WHERE key LIKE 'spScore%' AND value = 10" 2>/dev/null || echo 0; }

right=0 wrong=0 right_syncs=0 wrong_syncs=0
before_syncs=$(syncs)
before_answered=$(answered)
for _ in $(seq "$taps"); do
    xdotool windowfocus --sync "$window" key 1
    sleep 1.2 # the marker's 0.3 s, the next turn, and the games service's record
    now_syncs=$(syncs)
    now_answered=$(answered)
    if (( now_answered > before_answered )); then
        right=$((right + 1)); right_syncs=$((right_syncs + now_syncs - before_syncs))
    else
        wrong=$((wrong + 1)); wrong_syncs=$((wrong_syncs + now_syncs - before_syncs))
    fi
    before_syncs=$now_syncs
    before_answered=$now_answered
done

per() { if (( $2 > 0 )); then awk -v s="$1" -v n="$2" 'BEGIN { printf "%.1f", s / n }'; else echo "-"; fi; }
echo "right answers: $right, syncs $right_syncs, per right answer $(per "$right_syncs" "$right")"
echo "wrong answers: $wrong, syncs $wrong_syncs, per wrong answer $(per "$wrong_syncs" "$wrong")"
echo "all answers: $((right + wrong)), per answer $(per "$((right_syncs + wrong_syncs))" "$((right + wrong))")"
