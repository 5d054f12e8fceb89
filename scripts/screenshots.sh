#!/usr/bin/env bash
# Screenshots of every screen at 480×800 (portrait) and at 1280×800 and 1920×1080 (the landscape
# layout where a screen has one), taken from the built game under a private
# Xvfb (never on your own display) into docs/screens/.
# Usage: scripts/screenshots.sh   (build first: dotnet build -c Release HistoryQuiz.slnx)
# Needs Xvfb, xdotool, xwd (x11-apps) and python3.
set -euo pipefail

cd "$(dirname "$0")/.."
dll="src/HistoryQuiz/bin/Release/net10.0/HistoryQuiz.dll"
out="docs/screens"
[[ -f "$dll" ]] || { echo "screenshots: $dll is missing; run: dotnet build -c Release HistoryQuiz.slnx" >&2; exit 1; }
for tool in Xvfb xdotool xwd python3; do
    command -v "$tool" >/dev/null || { echo "screenshots: $tool is not installed" >&2; exit 1; }
done
mkdir -p "$out"

source scripts/private-xvfb.sh
private_xvfb screenshots 2000x1200x24

# Centre of a top-level object's child in a scene file, in layout units (= pixels at 480×800).
centre() {
    python3 - "$1" "$2" <<'PY'
import json, sys
scene, name = sys.argv[1], sys.argv[2]
doc = json.load(open(f"src/HistoryQuiz/Scenes/{scene}.json", encoding="utf-8"))
def walk(o, X, Y):
    r = o.get("rect", [0, 0, 0, 0])
    if o["name"] == name:
        print(int(X + r[2] / 2), int(Y + r[3] / 2)); sys.exit(0)
    # A vertical layout stacks the shown children, whatever their own rects say.
    stack = o.get("layout", {}).get("kind") == "vertical"
    pad, gap = o.get("layout", {}).get("padding", 0), o.get("layout", {}).get("spacing", 0)
    y = pad
    for c in o.get("children", []):
        cr = c.get("rect", [0, 0, 0, 0])
        walk(c, X + cr[0] + (pad if stack else 0), Y + (y if stack else cr[1]))
        if c.get("active", True):
            y += cr[3] + gap
for o in doc["objects"]:
    walk(o, o.get("rect", [0, 0, 0, 0])[0], o.get("rect", [0, 0, 0, 0])[1])
sys.exit(f"no {name} in {scene}")
PY
}

shoot() {
    local window=$1 name=$2
    xwd -silent -id "$window" >"$work/shot.xwd"
    python3 scripts/xwd2png.py "$work/shot.xwd" "$out/$name.png"
    echo "$out/$name.png"
}

# One screen: NAME SCENE [click [SCENE:]OBJECT | key KEY | wait SECONDS]... A screen starts from a
# player who has already said how to play (Quick), unless FRESH=1 is set for it; DATA=nearly starts
# it from one with 99 of the 100 answered instead; ARGS adds options to the game's command line.
screen() {
    local name=$1 scene=$2
    shift 2
    rm -rf "$work/data"
    if [[ "${FRESH:-0}" != 1 ]]; then
        cp -r "$work/${DATA:-returning}" "$work/data"
    fi
    dotnet "$dll" --data-dir "$work/data" --seed 3 --scene "$scene" ${ARGS:-} >"$work/game.log" 2>&1 &
    game_pid=$!
    local window=""
    for _ in $(seq 300); do
        window="$(xdotool search --all --onlyvisible --pid "$game_pid" --name '^History Quiz$' 2>/dev/null | head -n1 || true)"
        [[ -n "$window" ]] && break
        sleep 0.1
    done
    [[ -n "$window" ]] || { echo "screenshots: no window for $name" >&2; cat "$work/game.log" >&2; exit 1; }
    xdotool windowsize --sync "$window" 480 800 || true
    sleep 1
    while [[ $# -gt 0 ]]; do
        case "$1" in
            click)
                local target=$2 in=$scene
                [[ "$target" == *:* ]] && { in=${target%%:*}; target=${target#*:}; }
                read -r x y < <(centre "$in" "$target")
                xdotool mousemove --window "$window" "$x" "$y"; sleep 0.1
                xdotool mousedown 1; sleep 0.12; xdotool mouseup 1
                xdotool mousemove --window "$window" 1 1 ;;
            key)
                xdotool windowfocus --sync "$window"; xdotool key "$2" ;;
            wait)
                sleep "$2" ;;
        esac
        shift 2
        sleep 0.6
    done
    shoot "$window" "$name-480x800"
    # At the screen's corner, so the whole larger window is on screen to be captured.
    xdotool windowmove --sync "$window" 0 0 || true
    for size in 1280x800 1920x1080; do
        xdotool windowsize --sync "$window" "${size%x*}" "${size#*x}" || true
        # The move to the corner carried the window under the pointer; put it back off the buttons.
        xdotool mousemove --window "$window" 1 1
        sleep 0.8
        shoot "$window" "$name-$size"
    done
    kill "$game_pid" 2>/dev/null || true
    wait "$game_pid" 2>/dev/null || true
    game_pid=""
}

# A returning player's data folder: the first menu's question answered with Quick.
dotnet "$dll" --data-dir "$work/returning" --seed 3 --scene Start >"$work/game.log" 2>&1 &
game_pid=$!
wait_for_window screenshots "$work/game.log"
sleep 1
xdotool windowfocus --sync "$window"; xdotool key q; sleep 0.5
kill "$game_pid" 2>/dev/null || true
wait "$game_pid" 2>/dev/null || true
game_pid=""

# A player one question from the end: all but row 28 (a question of the Middle Ages chapter, whose
# right answer the seed puts on tile A) answered, every third one missed twice and due for practice.
cp -r "$work/returning" "$work/nearly"
python3 - "$work/nearly/settings.db" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
rows = [(f"spScore{i}", 10) for i in range(100) if i != 28]
for i in range(100):
    missed = i % 3 == 0
    rows += [(f"statTries{i}", 3 if missed else 1), (f"statFirstTry{i}", 0 if missed else 1)]
    rows += [(f"statMisses{i}", 2), (f"srsDue{i}", 1)] if missed else []
rows += [("BestScore", 990), ("statPlayedSeconds", 2700)]
db.executemany("INSERT OR REPLACE INTO settings VALUES (?, ?)", rows)
db.commit()
PY

screen intro Intro
FRESH=1 screen first-start Start
screen menu Start
screen quiz levelMenu
screen quiz-study levelMenu key s key 1
screen quiz-more levelMenu click MoreButton
screen settings Settings
screen review Review
screen leaderboard Start click LeaderboardButton
screen achievements Start click AchievementsButton
screen reset-dialog Start click ResetButton
screen quit-dialog Start key Escape
screen focus Start key Tab key Tab
screen settings-text150 Settings click TextSizeButton click TextSizeButton
ARGS=--offline screen settings-offline Settings
screen settings-text125 Settings click TextSizeButton
screen menu-text150 Settings click TextSizeButton click TextSizeButton click BackButton
screen chapters Start click ChaptersButton
screen practice levelMenu key 1 key 2 key 3 key Escape click Start:PracticeButton
screen quiz-text150 Settings click TextSizeButton click TextSizeButton click BackButton click Start:PlayButton
screen quiz-text125 Settings click TextSizeButton click BackButton click Start:PlayButton
screen advert-break Intro wait 3 click Start:PlayButton key Escape wait 2
DATA=nearly screen menu-returning Start
DATA=nearly screen quick-note levelMenu key b wait 0.5
DATA=nearly screen finish levelMenu key a wait 1.5
DATA=nearly screen chapter-panel Chapters click Chapter3 key c wait 1.5 key Escape wait 1.5
DATA=nearly screen review-answered Review
DATA=nearly screen review-by-time Review click OrderByTime
DATA=nearly screen practice-study Practice key 1
DATA=nearly screen chapters-text150 Settings click TextSizeButton click TextSizeButton click BackButton click Start:ChaptersButton
DATA=nearly screen chapters-text125 Settings click TextSizeButton click BackButton click Start:ChaptersButton
