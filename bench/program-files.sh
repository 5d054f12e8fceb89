#!/usr/bin/env bash
# The built game started on damaged copies of its own files (scenes, the question bank): each start
# must stop at once with exit code 1 and one line naming the file. Runs CASES starts under a private
# Xvfb and counts crashes, unclear messages and damage that went unnoticed.
# Usage: bench/program-files.sh [CASES]   (build first: dotnet build -c Release HistoryQuiz.slnx)
# CASES of 72 give every kind of damage to every file once.
set -euo pipefail

cd "$(dirname "$0")/.."
cases="${1:-50}"
build="src/HistoryQuiz/bin/Release/net10.0"
[[ -f "$build/HistoryQuiz.dll" ]] || { echo "program-files: $build is missing; run: dotnet build -c Release HistoryQuiz.slnx" >&2; exit 1; }

work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
    [[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null || true
    wait 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

Xvfb -displayfd 1 -screen 0 800x800x24 -nolisten tcp >"$work/display" 2>"$work/xvfb.log" &
xvfb_pid=$!
for _ in $(seq 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$work/display")"

files=()
while IFS= read -r f; do files+=("$f"); done < <(cd "$build" && ls Scenes/*.json Quiz/Content/questions.json)
kinds=(truncated missing empty "not UTF-8" "random bytes" "byte flipped" "renamed" "unknown component" "wrong type" "nul byte" "endless number" "huge text")
crashes=0; unclear=0; unnoticed=0; clear=0
for ((n = 0; n < cases; n++)); do
    file="${files[n % ${#files[@]}]}"
    kind="${kinds[(n / ${#files[@]}) % ${#kinds[@]}]}"
    copy="$work/game$n"
    cp -r "$build" "$copy"
    target="$copy/$file"
    size=$(stat -c %s "$target")
    case "$kind" in
        truncated) head -c $((size * (n % 7 + 1) / 9)) "$target" >"$target.cut" && mv "$target.cut" "$target" ;;
        missing) rm "$target" ;;
        empty) : >"$target" ;;
        "not UTF-8") { head -c $((size / 2)) "$target"; printf '\xc3\x28\xff'; tail -c +$((size / 2 + 1)) "$target"; } >"$target.bad" && mv "$target.bad" "$target" ;;
        "random bytes") head -c 3000 /dev/urandom >"$target" ;;
        "byte flipped") printf '\x7b' | dd of="$target" bs=1 seek=$((size * (n % 5 + 2) / 8)) conv=notrunc status=none ;;
        renamed) sed -i '0,/"name": "[^"]*"/s//"name": "Elsewhere"/' "$target" ;;
        "unknown component") sed -i '0,/"type": "[^"]*"/s//"type": "NoSuchComponent"/' "$target" ;;
        "wrong type") sed -i '0,/"index": [0-9]*/s//"index": "seven"/; 0,/"rect": \[/s//"rect": "wide", "x": [/' "$target" ;;
        "nul byte") printf '\x00' | dd of="$target" bs=1 seek=$((size / 3)) conv=notrunc status=none ;;
        # A number too large for its type (read as infinity) where a size, a spacing, an index or a rectangle's number goes.
        "endless number") python3 -c 'import re,sys; p=sys.argv[1]; s=open(p,encoding="utf-8").read(); k=r"(\"(?:size|radius|borderWidth|spacing|padding|index)\"\s*:\s*)-?[0-9.]+"; s2=re.sub(k, r"\g<1>1e309", s, count=1); s2=s2 if s2 != s else re.sub(r"(\"rect\"\s*:\s*\[\s*)-?[0-9.]+", r"\g<1>1e309", s, count=1); open(p,"w",encoding="utf-8").write(s2)' "$target" ;;
        # Three million characters in the first text.
        "huge text") python3 -c 'import re,sys; p=sys.argv[1]; s=open(p,encoding="utf-8").read(); open(p,"w",encoding="utf-8").write(re.sub(r"\"(value|question)\": \"[^\"]*\"", lambda m: "\"%s\": \"%s\"" % (m.group(1), "x" * 3000000), s, count=1))' "$target" ;;
    esac
    set +e
    timeout -k 2 8 dotnet "$copy/HistoryQuiz.dll" --data-dir "$work/data$n" >"$work/out$n" 2>"$work/err$n"
    code=$?
    set -e
    lines=$(wc -l <"$work/err$n")
    verdict="clear"
    if [[ $code -eq 124 ]]; then
        verdict="not noticed (the game ran)"; unnoticed=$((unnoticed + 1))
    elif [[ $code -ne 1 ]] || grep -q "   at \|Unhandled exception" "$work/err$n"; then
        verdict="crash (exit $code)"; crashes=$((crashes + 1))
    elif [[ $lines -ne 1 ]] || ! grep -qF "$(basename "$file")" "$work/err$n"; then
        verdict="unclear"; unclear=$((unclear + 1))
    else
        clear=$((clear + 1))
    fi
    printf 'case %2d %-32s %-18s %s: %s\n' "$n" "$file" "$kind" "$verdict" "$(head -c 200 "$work/err$n" | head -n1)"
    rm -rf "$copy"
done
echo "program files: $cases cases, $crashes crashes, $unclear unclear messages, $unnoticed unnoticed, $clear refused with one line naming the file"
