#!/usr/bin/env bash
# Installs the built package with apt and checks the installed game: the command is on PATH,
# prints its version, and opens its window under a private Xvfb.
# Usage: packaging/check-installed.sh dist/history-quiz_VERSION_amd64.deb
set -euo pipefail

deb="$(realpath "$1")"
export DEBIAN_FRONTEND=noninteractive
apt-get install -y --no-install-recommends "$deb" || { apt-get update && apt-get install -y --no-install-recommends "$deb"; }

version="$(command -v history-quiz >/dev/null && history-quiz --version)"
echo "installed: $version"
[[ "$version" =~ ^History\ Quiz\ [0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "check-installed: unexpected --version: '$version'" >&2; exit 1; }

source "$(dirname "$0")/../scripts/private-xvfb.sh"
private_xvfb check-installed 1024x1024x24

HISTORY_QUIZ_STARTUP=trace history-quiz --data-dir "$work/data" >"$work/game.log" 2>&1 &
game_pid=$!
window=""
for _ in $(seq 300); do
    window="$(xdotool search --name '^History Quiz$' 2>/dev/null | head -n1 || true)"
    [[ -n "$window" ]] && break
    kill -0 "$game_pid" 2>/dev/null || break
    sleep 0.1
done
[[ -n "$window" ]] || { echo "check-installed: the installed game opened no window" >&2; cat "$work/game.log" >&2; exit 1; }
echo "installed game opened its window ($window)"
# The native program lets go of its packed type tables' pages as it starts; a runtime that lays
# its module header out otherwise would quietly keep them.
grep -Eq 'packed type tables let go \([1-9][0-9]* KiB\)' "$work/game.log" || { echo "check-installed: the packed type tables were not let go" >&2; cat "$work/game.log" >&2; exit 1; }

# SIGTERM ends the game like its close button: it exits 0.
kill -TERM "$game_pid"
status=0
wait "$game_pid" || status=$?
game_pid=""
[[ "$status" -eq 0 ]] || { echo "check-installed: the game exited with $status" >&2; cat "$work/game.log" >&2; exit 1; }

# The native build binds scene actions and writes the store as the tested build does: answer a few
# questions by key, close, and look for the answers' records in the store.
history-quiz --data-dir "$work/play" --scene levelMenu --seed 1 >"$work/play.log" 2>&1 &
game_pid=$!
wait_for_window check-installed "$work/play.log"
sleep 1
for _ in 1 2 3 4; do xdotool key --window "$window" 1; sleep 0.5; done
kill -TERM "$game_pid"
wait "$game_pid" || { echo "check-installed: the quiz exited with $?" >&2; cat "$work/play.log" >&2; exit 1; }
game_pid=""
grep -aq statTries "$work/play/settings.db" || { echo "check-installed: answering by key saved nothing" >&2; cat "$work/play.log" >&2; exit 1; }
echo "installed game answered questions and saved them"
