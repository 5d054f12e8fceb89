#!/usr/bin/env bash
# Builds the game's Debian package with dpkg-deb: dist/history-quiz_VERSION_amd64.deb.
#
# The game inside is compiled ahead to one native program (NativeAOT), so it needs no .NET runtime:
# Debian carries no .NET 10 runtime package that a framework-dependent build could name in Depends.
# A native program also starts without loading or compiling any IL, and holds less in memory.
# The icons are drawn from the game's own icon shapes (HistoryQuiz.Icons).
set -euo pipefail

cd "$(dirname "$0")/.."
id=org.example.historyquiz
version="$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' src/HistoryQuiz/HistoryQuiz.csproj)"
[[ -n "$version" ]] || { echo "build-deb: no <Version> in src/HistoryQuiz/HistoryQuiz.csproj" >&2; exit 1; }

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
root="$stage/history-quiz"
lib="$root/usr/lib/history-quiz"

dotnet publish src/HistoryQuiz/HistoryQuiz.csproj -c Release -r linux-x64 -p:PublishAot=true \
    -o "$lib" -v quiet -nologo >&2
# Symbols stay out of the package, as Debian keeps them in a -dbgsym package of their own.
rm -f "$lib"/*.dbg
dotnet run -c Release --project packaging/HistoryQuiz.Icons -v quiet -- "$root/usr/share/icons/hicolor" "$id" >&2

install -d "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" "$root/usr/share/doc/history-quiz"
# The runtime finds its files beside the real program, wherever the link that started it lies.
ln -s ../lib/history-quiz/HistoryQuiz "$root/usr/bin/history-quiz"
install -m 644 "packaging/$id.desktop" "$root/usr/share/applications/$id.desktop"
install -m 644 "packaging/$id.metainfo.xml" "$root/usr/share/metainfo/$id.metainfo.xml"
install -m 644 README.md "$root/usr/share/doc/history-quiz/README.md"

# Plain permissions whatever the umask: folders and the program 755, everything else 644.
find "$root" -type d -exec chmod 755 {} +
find "$root" -type f -exec chmod 644 {} +
chmod 755 "$lib/HistoryQuiz"

install -d "$root/DEBIAN"
cat >"$root/DEBIAN/control" <<CONTROL
Package: history-quiz
Version: $version
Architecture: amd64
Maintainer: The History Quiz developers <quiz@historyquiz.example.org>
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: libc6 (>= 2.36), libgcc-s1, libstdc++6, libssl3, libgl1, libglx-mesa0, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, fontconfig
Recommends: fonts-dejavu-core, libgl1-mesa-dri
Section: games
Priority: optional
Homepage: https://historyquiz.example.org/
Description: multiple-choice quiz on Kurdish and Middle-Eastern history
 A hundred questions on Kurdish and wider Middle-Eastern history, four
 answers each, shuffled every turn. Progress is saved as you go.
CONTROL

# Only the package's path goes to standard output, for scripts that go on to install it.
mkdir -p dist
deb="dist/history-quiz_${version}_amd64.deb"
dpkg-deb --build --root-owner-group "$root" "$deb" >/dev/null
echo "$deb"
