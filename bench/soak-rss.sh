#!/usr/bin/env bash
# Memory over a long session: the built game under Xvfb, offline (no advert breaks to dismiss), fed
# INPUTS key presses: answers, with Escape back to the menu and Enter into a freshly built quiz every
# 50. Its resident size and peak are read from /proc at start and after every 1000 inputs. Then the
# native bare window (bench/HistoryQuiz.BareWindow compiled ahead) gets the same presses, read the
# same way, and the peaks' ratio is printed.
# Usage: bench/soak-rss.sh [INPUTS]
#   GAME="CMD ..." soaks another build of the game instead of the `dotnet` one, e.g. the native build:
#   GAME=artifacts/play/HistoryQuiz bench/soak-rss.sh   (or GAME=/usr/bin/history-quiz)
#   BARE=0 skips the bare window.
# The default game needs: dotnet build -c Release HistoryQuiz.slnx
# SOAK_SEED=N picks another sequence of answers (the default is 1).
# SOAK_PROBE=COMMAND runs COMMAND with the game's process id as its argument at every reading
# (for instance a heap dump), to see what the resident size is made of.
set -euo pipefail

cd "$(dirname "$0")/.."
inputs="${1:-10000}"
# The same presses in every run, so two builds soaked in turn see the same questions and answers.
RANDOM="${SOAK_SEED:-1}"
if [[ -n "${GAME:-}" ]]; then
    read -r -a game <<<"$GAME"
else
    dll="src/HistoryQuiz/bin/Release/net10.0/HistoryQuiz.dll"
    [[ -f "$dll" ]] || { echo "soak-rss: $dll is missing; run: dotnet build -c Release HistoryQuiz.slnx" >&2; exit 1; }
    game=(dotnet "$dll")
fi
for tool in Xvfb xdotool; do
    command -v "$tool" >/dev/null || { echo "soak-rss: $tool is not installed" >&2; exit 1; }
done

source scripts/private-xvfb.sh
private_xvfb soak-rss 1024x1024x24

rss() { awk '/^VmRSS/ { printf "%.1f", $2 / 1024 }' "/proc/$game_pid/status"; }
peak() { awk '/^VmHWM/ { printf "%.1f", $2 / 1024 }' "/proc/$game_pid/status"; }

# Feeds the presses to $window of $game_pid, printing the readings; PROBE=1 runs the probe. BACK is
# the key sent for Escape (the bare window closes on Escape, so it gets another key instead).
feed() {
    local probe="$1" back="$2" keys=(1 2 3 4) key i
    for ((i = 1; i <= inputs; i++)); do
        kill -0 "$game_pid" 2>/dev/null || { echo "soak-rss: the program ended after $i inputs" >&2; cat "$work/game.log" >&2; exit 1; }
        if ((i % 50 == 0)); then
            key="$back"
        elif ((i % 50 == 1 && i > 1)); then
            key=Return
        else
            key="${keys[RANDOM % 4]}"
        fi
        xdotool key --window "$window" "$key" 2>/dev/null || true
        # Answers take 0.3 s to settle; most presses land while the last one is still on screen.
        ((i % 10 == 0)) && sleep 0.05
        if ((i % 1000 == 0)); then
            echo "inputs=$i rss_mib=$(rss) peak_mib=$(peak)"
            [[ "$probe" == 1 && -n "${SOAK_PROBE:-}" ]] && { $SOAK_PROBE "$game_pid" "$i" || true; }
        fi
    done
    sleep 2
    echo "settled rss_mib=$(rss) peak_mib=$(peak)"
}

echo "game: ${game[*]}"
"${game[@]}" --data-dir "$work/data" --seed 1 --offline --scene Intro >"$work/game.log" 2>&1 &
game_pid=$!
wait_for_window soak-rss "$work/game.log"
sleep 4 # the intro moves on to the menu
# A new player is asked first how to play: Enter takes the focused choice, then presses Play.
xdotool key --window "$window" Return
sleep 1
xdotool key --window "$window" Return
sleep 2
echo "inputs=0 rss_mib=$(rss) peak_mib=$(peak)"
[[ -z "${SOAK_PROBE:-}" ]] || $SOAK_PROBE "$game_pid" 0 || true
feed 1 Escape
game_peak="$(peak)"
if command -v sqlite3 >/dev/null; then
    echo "questions answered: $(sqlite3 "$work/data/settings.db" "SELECT count(*) FROM settings WHERE key GLOB 'spScore*'")," \
        "answers given: $(sqlite3 "$work/data/settings.db" "SELECT coalesce(sum(value), 0) FROM settings WHERE key GLOB 'statTries*'")"
fi
kill "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
game_pid=""

[[ "${BARE:-1}" == 0 ]] && exit 0
bare_dir="bench/window/bin/bare-aot"
bare="$bare_dir/HistoryQuiz.BareWindow"
if [[ ! -x "$bare" || -n "$(find bench/HistoryQuiz.BareWindow -name '*.cs' -newer "$bare" -print -quit)" ]]; then
    echo "soak-rss: building the native bare window…" >&2
    dotnet publish -c Release -v quiet -nologo -r linux-x64 -p:PublishAot=true -o "$bare_dir" \
        bench/HistoryQuiz.BareWindow/HistoryQuiz.BareWindow.csproj >/dev/null
fi
echo "bare: $bare"
"$bare" >"$work/game.log" 2>&1 &
game_pid=$!
window=""
for _ in $(seq 300); do
    window="$(xdotool search --pid "$game_pid" 2>/dev/null | tail -n1 || true)"
    [[ -n "$window" ]] && break
    sleep 0.1
done
[[ -n "$window" ]] || { echo "soak-rss: no bare window appeared" >&2; cat "$work/game.log" >&2; exit 1; }
sleep 6 # as long as the game had before its first press
echo "inputs=0 rss_mib=$(rss) peak_mib=$(peak)"
feed 0 5
bare_peak="$(peak)"
awk -v g="$game_peak" -v b="$bare_peak" 'BEGIN { printf "peak after %d inputs: game %.1f MiB, bare %.1f MiB, ratio %.3f\n", '"$inputs"', g, b, g / b }'
