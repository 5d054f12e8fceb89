#!/usr/bin/env bash
# Start-up and frame benchmark under one private Xvfb: the game and bare windows built the same way,
# run in turn RUNS times each (default 10), then the medians and the like-for-like ratios:
#   game-jit/bare-jit        the `dotnet` build of the game against a Raylib-cs bare window, both JIT
#   game-aot/bare-aot        the game compiled ahead (as the package ships it) against the bare window compiled ahead
#   game-aot/bare-c          the same against the bare window written in C on the package's libraylib.so,
#                            the floor on this platform
#   play/bare-aot            the README's run command (./play, a second start) against the native bare window
# Every bare window holds 15 rounded rectangles and 10 lines of text and draws only on input.
# Usage: bench/window/run.sh [RUNS]
#   GAME="CMD ..." adds another build of the game as "game", e.g. the installed package:
#   GAME=/usr/bin/history-quiz bench/window/run.sh
#   PLAYER=NAME, when run as root, runs the window programs as that user, as players run them
#   (./play stays root's, since its build folder is): X keeps no per-user compose cache for root,
#   so as root every start parses the locale's compose table, which a player's starts after the
#   first do not. Each program's first run then fills that user's cache.
# Needs Xvfb, xdotool, a C compiler, zlib and the X11/Xext headers
# (Debian: xvfb xdotool gcc zlib1g-dev libx11-dev libxext-dev).
# The games start on the quiz screen, where the key 1 answers.
set -euo pipefail

cd "$(dirname "$0")/../.."
runs="${1:-10}"
out="bench/window/bin"
mkdir -p "$out"

for tool in Xvfb xdotool cc; do
    command -v "$tool" >/dev/null || { echo "window bench: $tool is not installed" >&2; exit 1; }
done

raylib_version="$(sed -n 's|.*Include="Raylib-cs" Version="\([^"]*\)".*|\1|p' Directory.Packages.props)"
native_dir="${NUGET_PACKAGES:-$HOME/.nuget/packages}/raylib-cs/$raylib_version/runtimes/linux-x64/native"

quiet=(-c Release -v quiet -nologo)
echo "window bench: building the programs…" >&2
dotnet build "${quiet[@]}" src/HistoryQuiz/HistoryQuiz.csproj >/dev/null
dotnet build "${quiet[@]}" bench/HistoryQuiz.BareWindow/HistoryQuiz.BareWindow.csproj >/dev/null
dotnet build "${quiet[@]}" bench/HistoryQuiz.WindowBench/HistoryQuiz.WindowBench.csproj >/dev/null
dotnet publish "${quiet[@]}" -r linux-x64 -p:PublishAot=true -o "$out/game-aot" src/HistoryQuiz/HistoryQuiz.csproj >/dev/null
dotnet publish "${quiet[@]}" -r linux-x64 -p:PublishAot=true -o "$out/bare-aot" bench/HistoryQuiz.BareWindow/HistoryQuiz.BareWindow.csproj >/dev/null
[[ -f "$native_dir/libraylib.so" ]] || { echo "window bench: no libraylib.so under $native_dir (restore first)" >&2; exit 1; }
# The library names itself by its versioned name, which the package does not ship: a link by that
# name beside the C program lets the loader find it.
soname="$(objdump -p "$native_dir/libraylib.so" | awk '$1 == "SONAME" { print $2 }')"
ln -sf "$native_dir/libraylib.so" "$out/${soname:-libraylib.so}"
cc -O2 -Wall -o "$out/bare-c" bench/window/bare.c -L"$native_dir" -lraylib -Wl,-rpath,"$(cd "$out" && pwd)" -lm
cc -shared -fPIC -O2 -Wall -o "$out/frames.so" bench/window/frames.c -ldl
# The launcher builds on its first start; the runs measure the starts after it.
./play --version >/dev/null

# {data} is a fresh data folder for each run.
game_args=(--data-dir '{data}' --seed 1 --scene levelMenu)
as=()
if [[ -n "${PLAYER:-}" ]]; then
    home="$(getent passwd "$PLAYER" | cut -d: -f6)"
    [[ "$(id -u)" == 0 && -n "$home" ]] || { echo "window bench: PLAYER needs root and a user with a home ($PLAYER)" >&2; exit 1; }
    as=(setpriv --reuid="$(id -u "$PLAYER")" --regid="$(id -g "$PLAYER")" --clear-groups env -u XDG_CACHE_HOME HOME="$home" USER="$PLAYER")
    # The user reads the library itself, not a link into root's package folder.
    rm -f "$out/${soname:-libraylib.so}" && cp "$native_dir/libraylib.so" "$out/${soname:-libraylib.so}"
    export WINDOW_BENCH_SHARED=1
fi
subjects=(
    -- game-jit "${as[@]}" dotnet src/HistoryQuiz/bin/Release/net10.0/HistoryQuiz.dll "${game_args[@]}"
    -- bare-jit "${as[@]}" dotnet bench/HistoryQuiz.BareWindow/bin/Release/net10.0/HistoryQuiz.BareWindow.dll
    -- game-aot "${as[@]}" "$out/game-aot/HistoryQuiz" "${game_args[@]}"
    -- bare-aot "${as[@]}" "$out/bare-aot/HistoryQuiz.BareWindow"
    -- bare-c "${as[@]}" "$out/bare-c"
    -- play ./play "${game_args[@]}"
)
pairs="game-jit/bare-jit,game-aot/bare-aot,game-aot/bare-c,play/bare-aot,bare-aot/bare-c"
if [[ -n "${GAME:-}" ]]; then
    read -r -a game <<<"$GAME"
    subjects+=(-- game "${as[@]}" "${game[@]}" "${game_args[@]}")
    pairs+=",game/bare-aot,game/bare-c"
fi

exec dotnet bench/HistoryQuiz.WindowBench/bin/Release/net10.0/HistoryQuiz.WindowBench.dll "$out/frames.so" "$runs" "$pairs" "${subjects[@]}"
