# Sourced by the scripts that run the game in a window: a scratch folder, a private Xvfb on a
# display of its own (never the user's), and a cleanup that stops both and the game.
# Usage: source scripts/private-xvfb.sh; private_xvfb NAME [WIDTHxHEIGHTxDEPTH]
# Afterwards $work is the scratch folder and DISPLAY names the private screen; set $game_pid to
# the game's pid so that the cleanup stops it too.

work="$(mktemp -d)"
xvfb_pid=""
game_pid=""
cleanup() {
    [[ -n "$game_pid" ]] && kill "$game_pid" 2>/dev/null || true
    [[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null || true
    wait 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

private_xvfb() {
    local name="$1" screen="${2:-1024x1024x24}"
    # Xvfb picks a free display itself and writes its number to the pipe. -noreset: otherwise the
    # server resets whenever its last client leaves (each xdotool call is one), and a game that
    # connects during that reset is told the display cannot be opened.
    Xvfb -displayfd 1 -screen 0 "$screen" -nolisten tcp -noreset >"$work/display" 2>"$work/xvfb.log" &
    xvfb_pid=$!
    for _ in $(seq 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
    [[ -s "$work/display" ]] || { echo "$name: Xvfb did not start" >&2; cat "$work/xvfb.log" >&2; exit 1; }
    export DISPLAY=":$(head -n1 "$work/display")"
    # The number can come a moment before the display takes connections.
    for _ in $(seq 100); do xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.1; done
}

# Sets $window to the game's window once it shows; after 30 s stops with NAME and the game's LOG.
wait_for_window() {
    local name="$1" log="$2"
    window=""
    for _ in $(seq 300); do
        window="$(xdotool search --name '^History Quiz$' 2>/dev/null | head -n1 || true)"
        [[ -n "$window" ]] && return 0
        sleep 0.1
    done
    echo "$name: no game window appeared" >&2
    cat "$log" >&2
    exit 1
}
