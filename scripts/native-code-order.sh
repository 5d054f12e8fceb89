#!/usr/bin/env bash
# Lists afresh, in src/HistoryQuiz/native-code-order.txt, the methods of the native program that a
# start and a session of play run, so that the compiler lays them out together (see
# HistoryQuiz.csproj). It builds the native program, runs it under valgrind's callgrind in a
# private Xvfb twice: started on the level menu and answering 20 keys, and started on the intro,
# offline, answering 120 questions with a trip back to the menu every 50; then keeps every name of
# the managed code they ran, in the order the build laid it out. Takes some ten minutes.
# Usage: scripts/native-code-order.sh   (needs valgrind, Xvfb, xdotool, binutils, python3)
#   PLAYER=NAME, when run as root, runs the game as that user, as players run it: a start as root
#   skips what only a player's start does (naming its compose cache), which would leave that code
#   out of the order and scattered 64 KiB blocks of it resident in every player's game.
set -euo pipefail

cd "$(dirname "$0")/.."
for tool in valgrind Xvfb xdotool objcopy nm readelf python3; do
    command -v "$tool" >/dev/null || { echo "native-code-order: $tool is not installed" >&2; exit 1; }
done

source scripts/private-xvfb.sh
app="$work/app"
echo "native-code-order: building the native game…" >&2
# Built where the package's build is: the names of file-local types carry a hash of the folder
# their generated source was written to.
dotnet publish src/HistoryQuiz/HistoryQuiz.csproj -c Release -r linux-x64 -p:PublishAot=true \
    -o "$app" -nologo -v quiet >"$work/build.log" 2>&1 || { tail -n 25 "$work/build.log" >&2; exit 1; }
# Valgrind cannot read the compiler's DWARF; the symbol table alone names the methods. The
# program's link to its symbols carries their checksum, so it is made again for the copy.
objcopy --strip-debug "$app/HistoryQuiz.dbg" "$work/HistoryQuiz.dbg"
mv "$work/HistoryQuiz.dbg" "$app/HistoryQuiz.dbg"
objcopy --remove-section .gnu_debuglink "$app/HistoryQuiz" "$work/HistoryQuiz"
(cd "$app" && objcopy --add-gnu-debuglink=HistoryQuiz.dbg "$work/HistoryQuiz" HistoryQuiz)

private_xvfb native-code-order 1024x1024x24
as=()
if [[ -n "${PLAYER:-}" ]]; then
    home="$(getent passwd "$PLAYER" | cut -d: -f6)"
    [[ "$(id -u)" == 0 && -n "$home" ]] || { echo "native-code-order: PLAYER needs root and a user with a home ($PLAYER)" >&2; exit 1; }
    as=(setpriv --reuid="$(id -u "$PLAYER")" --regid="$(id -g "$PLAYER")" --clear-groups env -u XDG_CACHE_HOME HOME="$home" USER="$PLAYER")
    # The player writes the profiles and the game's data here.
    chmod -R a+rX "$app" && chmod 777 "$work"
fi

# Runs the game under callgrind into OUT with the game's ARGS, waits WAIT seconds for the first
# screen, then runs the function named by KEYS.
profile() {
    local out="$1" wait="$2" keys="$3"
    shift 3
    rm -rf "$work/data"
    "${as[@]}" valgrind --tool=callgrind --callgrind-out-file="$out" --dump-instr=no --compress-strings=no --compress-pos=no \
        "$app/HistoryQuiz" --data-dir "$work/data" --seed 1 "$@" >"$work/game.log" 2>&1 &
    game_pid=$!
    wait_for_window native-code-order "$work/game.log"
    sleep "$wait"
    "$keys"
    sleep 5
    kill "$game_pid" 2>/dev/null || true
    wait "$game_pid" 2>/dev/null || true
    game_pid=""
}
press() { xdotool key --window "$window" "$1" 2>/dev/null || true; sleep "$2"; }
answer_twenty() {
    for _ in $(seq 20); do press 1 3; done
}
play_a_session() {
    # A new player is asked first how to play: Enter takes the focused choice, then presses Play.
    press Return 15
    press Return 15
    for i in $(seq 120); do
        if ((i % 50 == 0)); then
            press Escape 8
            press Return 10
        else
            press $((RANDOM % 4 + 1)) 2
        fi
    done
}

echo "native-code-order: profiling a start on the level menu…" >&2
profile "$work/menu.out" 90 answer_twenty --scene levelMenu
echo "native-code-order: profiling a session of play…" >&2
profile "$work/play.out" 60 play_a_session --offline --scene Intro

python3 - "$app/HistoryQuiz" "$app/HistoryQuiz.dbg" "$work/menu.out" "$work/play.out" >src/HistoryQuiz/native-code-order.txt <<'PY'
import collections, subprocess, sys

program, symbols, *profiles = sys.argv[1:]
sections = subprocess.run(["readelf", "-SW", program], capture_output=True, text=True, check=True).stdout
for row in sections.splitlines():
    if "__managedcode" in row:
        fields = row.split("]", 1)[1].split()
        low, high = int(fields[2], 16), int(fields[2], 16) + int(fields[4], 16)
at, names_at = {}, collections.defaultdict(list)
for row in subprocess.run(["nm", symbols], capture_output=True, text=True, check=True).stdout.splitlines():
    fields = row.split()
    if len(fields) == 3 and fields[1] in "tT" and low <= int(fields[0], 16) < high:
        at[fields[2]] = int(fields[0], 16)
        names_at[int(fields[0], 16)].append(fields[2])
ran = set()
for path in profiles:
    with open(path, errors="replace") as profile:
        for row in profile:
            if row.startswith(("fn=", "cfn=")):
                name = row.split("=", 1)[1].strip()
                if name in at:
                    # Every name at the address: callgrind reports one of a method's aliases.
                    ran.update(names_at[at[name]])
for name in sorted(ran, key=lambda n: (at[n], n)):
    print(name)
PY
echo "native-code-order: $(wc -l <src/HistoryQuiz/native-code-order.txt) methods in src/HistoryQuiz/native-code-order.txt" >&2
