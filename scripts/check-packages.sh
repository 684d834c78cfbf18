#!/usr/bin/env bash
# Checks what ./package built, the way players get it: the Linux game unpacked into an empty folder
# and started on a clean home with nothing of .NET on the path, under a virtual screen, to its
# menu and back out; the Debian package unpacked into a scratch root and its files checked; the
# Windows and macOS archives' layout checked; the room server started and stopped. Run by CI.
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/packages.sh

require_dotnet
# A virtual screen, and the tools to read the window's icon, judge the desktop entry and name files.
ensure_packages xvfb xauth x11-utils desktop-file-utils file unzip "${DISCLEAGUE_WINDOW_PACKAGES[@]}"

packages=out/packages
version=$(dotnet msbuild src/DiscLeague/DiscLeague.csproj -nologo -getProperty:Version)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

fail() {
    echo "Package check failed: $*" >&2
    exit 1
}
has() { [ -e "$1" ] || fail "missing: ${1#"$scratch"/}"; }
is_file() { file -b "$1" | grep -q -- "$2" || fail "${1#"$scratch"/} is $(file -b "$1"), not $2"; }

# A player's machine: their home, a display, the system's own programs and no .NET anywhere.
player() {
    local home=$1
    shift
    env -i HOME="$home" PATH=/usr/bin:/bin DISPLAY="${DISPLAY:-}" XAUTHORITY="${XAUTHORITY:-}" "$@"
}

echo "Checking the Linux archive ..." >&2
unpacked=$scratch/unpacked
mkdir -p "$unpacked" "$scratch/home"
tar -C "$unpacked" -xzf "$packages/DiscLeague-$version-linux-x64.tar.gz"
game=$unpacked/DiscLeague-$version-linux-x64
for f in DiscLeague libraylib.so assets/fonts/Quicksand-Bold.ttf assets/fonts/OFL.txt discleague.desktop README.txt \
    install-menu-entry.sh icons/hicolor/256x256/apps/discleague.png icons/hicolor/512x512/apps/discleague.png; do
    has "$game/$f"
done
is_file "$game/DiscLeague" "ELF 64-bit LSB pie executable, x86-64"
is_file "$game/icons/hicolor/256x256/apps/discleague.png" "PNG image data, 256 x 256"
is_file "$game/icons/hicolor/512x512/apps/discleague.png" "PNG image data, 512 x 512"
player "$scratch/home" "$game/DiscLeague" --version | grep -qx "$version+[0-9a-f]\{12\}" || fail "--version does not name $version and its commit"

# Started twice under a virtual screen: a first start (the advert question), then a returning
# player's, through the splash to the menu; the window's icon is read while it is open.
cat > "$scratch/play.sh" <<'EOF'
#!/usr/bin/env bash
set -u
home=$1 game=$2
run() { env -i HOME="$home" PATH=/usr/bin:/bin DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" "$game/DiscLeague" "$@"; }
run --frames 60 --verbose > "$home/first.txt" 2>&1
echo "first=$?"
mkdir -p "$home/.local/share/DiscLeague"
echo '{ "GDPR": 3, "GDPRConsent": 0, "Player_Nick": "Sam" }' > "$home/.local/share/DiscLeague/settings.json"
run --frames 300 --verbose > "$home/menu.txt" 2>&1 &
pid=$!
for _ in $(seq 100); do
    window=$(xwininfo -root -tree | awk '/"DiscLeague"/ { print $1; exit }')
    [ -n "$window" ] && xprop -id "$window" _NET_WM_ICON 2>/dev/null | grep -q "Icon (" && break
    sleep 0.1
done
[ -n "$window" ] && xprop -len 100000000 -id "$window" _NET_WM_ICON | grep -o "Icon ([0-9]* x [0-9]*)" | tr '\n' ' '
echo
wait "$pid"
echo "menu=$?"
EOF
result=$(xvfb-run -a -s "-screen 0 1280x800x24" bash "$scratch/play.sh" "$scratch/home" "$game")
echo "$result" | grep -qx "first=0" || fail "the first start did not exit 0: $(cat "$scratch/home/first.txt")"
echo "$result" | grep -qx "menu=0" || fail "the returning player's start did not exit 0: $(cat "$scratch/home/menu.txt")"
grep -q "First frame drawn" "$scratch/home/first.txt" || fail "the first start drew no frame: $(cat "$scratch/home/first.txt")"
grep -q "Scene 'Menu' on screen" "$scratch/home/menu.txt" || fail "the returning player did not reach the menu: $(cat "$scratch/home/menu.txt")"
echo "$result" | grep -q "Icon (256 x 256)" || fail "the window has no 256-pixel icon: $result"
log=$scratch/home/.local/state/DiscLeague/log.txt
has "$log"
head -1 "$log" | grep -q "INFO  DiscLeague $version+[0-9a-f]\{12\} starting" || fail "the log does not open with the build: $(head -1 "$log")"
grep -q '"PlayerMoney": 5000' "$scratch/home/.local/share/DiscLeague/settings.json" || fail "the menu's first visit saved no coins"

# The menu entry, made for a folder whose name a desktop entry must quote.
moved="$scratch/My \$Games"
mkdir -p "$moved" "$scratch/home-menu"
cp -a "$game" "$moved/"
player "$scratch/home-menu" sh "$moved/DiscLeague-$version-linux-x64/install-menu-entry.sh" >/dev/null
entry=$scratch/home-menu/.local/share/applications/discleague.desktop
has "$entry"
has "$scratch/home-menu/.local/share/icons/hicolor/512x512/apps/discleague.png"
desktop-file-validate "$entry" || fail "the menu entry the script writes is not a valid desktop entry"
grep -qF 'Exec="'"$scratch"'/My \\$Games/DiscLeague-' "$entry" || fail "the menu entry does not start the game in its folder: $(grep ^Exec= "$entry")"

echo "Checking the Debian package ..." >&2
deb=$packages/discleague_${version}_amd64.deb
root=$scratch/root
dpkg-deb -x "$deb" "$root"
for f in opt/discleague/DiscLeague opt/discleague/libraylib.so opt/discleague/assets/fonts/Quicksand-Bold.ttf \
    opt/discleague/assets/fonts/OFL.txt usr/share/applications/discleague.desktop usr/share/doc/discleague/copyright \
    usr/share/icons/hicolor/256x256/apps/discleague.png usr/share/icons/hicolor/512x512/apps/discleague.png; do
    has "$root/$f"
done
[ -x "$root/opt/discleague/DiscLeague" ] || fail "the installed game is not executable"
[ "$(readlink "$root/usr/bin/discleague")" = /opt/discleague/DiscLeague ] || fail "/usr/bin/discleague does not lead to the game"
is_file "$root/usr/share/icons/hicolor/256x256/apps/discleague.png" "PNG image data, 256 x 256"
is_file "$root/usr/share/icons/hicolor/512x512/apps/discleague.png" "PNG image data, 512 x 512"
desktop-file-validate "$root/usr/share/applications/discleague.desktop" || fail "the desktop entry is not valid"
grep -qx "Exec=discleague" "$root/usr/share/applications/discleague.desktop" || fail "the desktop entry does not start /usr/bin/discleague"
grep -qx "Icon=discleague" "$root/usr/share/applications/discleague.desktop" || fail "the desktop entry does not name the icon"
[ "$(dpkg-deb -f "$deb" Package Version Architecture | tr '\n' ' ')" = "Package: discleague Version: $version Architecture: amd64 " ] \
    || fail "the package's control fields: $(dpkg-deb -f "$deb" Package Version Architecture)"
dpkg-deb -c "$deb" | awk '$2 != "root/root" { bad = 1 } END { exit bad }' || fail "files not owned by root in the package"
player "$scratch/home" "$root/opt/discleague/DiscLeague" --version | grep -qx "$version+[0-9a-f]\{12\}" || fail "the installed game does not run"

echo "Checking the Windows archive ..." >&2
mkdir -p "$scratch/windows"
unzip -q "$packages/DiscLeague-$version-windows-x64.zip" -d "$scratch/windows"
for f in DiscLeague.exe raylib.dll assets/fonts/Quicksand-Bold.ttf assets/fonts/OFL.txt; do has "$scratch/windows/DiscLeague/$f"; done
is_file "$scratch/windows/DiscLeague/DiscLeague.exe" "PE32+ executable (GUI) x86-64"
is_file "$scratch/windows/DiscLeague/raylib.dll" "PE32+ executable (DLL).*x86-64"

echo "Checking the macOS archive ..." >&2
mkdir -p "$scratch/macos"
unzip -q "$packages/DiscLeague-$version-macos-arm64.zip" -d "$scratch/macos"
contents=$scratch/macos/DiscLeague.app/Contents
for f in Info.plist MacOS/DiscLeague MacOS/libraylib.dylib MacOS/assets/fonts/Quicksand-Bold.ttf MacOS/assets/fonts/OFL.txt Resources/DiscLeague.icns; do
    has "$contents/$f"
done
[ -x "$contents/MacOS/DiscLeague" ] || fail "the bundle's executable lost its executable bit"
is_file "$contents/MacOS/DiscLeague" "Mach-O 64-bit arm64 executable"
is_file "$contents/MacOS/libraylib.dylib" "Mach-O 64-bit.*arm64"
is_file "$contents/Resources/DiscLeague.icns" "Mac OS X icon"
grep -A1 "<key>CFBundleExecutable</key>" "$contents/Info.plist" | grep -q "<string>DiscLeague</string>" || fail "Info.plist names another executable"
grep -A1 "<key>CFBundleShortVersionString</key>" "$contents/Info.plist" | grep -q "<string>$version</string>" || fail "Info.plist names another version"

echo "Checking the room server's archive ..." >&2
mkdir -p "$scratch/server"
tar -C "$scratch/server" -xzf "$packages/DiscLeague.Server-$version-linux-x64.tar.gz"
server=$scratch/server/DiscLeague.Server-$version-linux-x64
for f in DiscLeague.Server discleague-server.service README.txt; do has "$server/$f"; done
is_file "$server/DiscLeague.Server" "ELF 64-bit LSB pie executable, x86-64"
grep -qx "ExecStart=/opt/discleague-server/DiscLeague.Server .*" "$server/discleague-server.service" || fail "the unit starts another program"
grep -qx "Type=notify" "$server/discleague-server.service" || fail "the unit does not wait for the server to be ready"
player "$scratch/home" "$server/DiscLeague.Server" --version | grep -qx "$version+[0-9a-f]\{12\}" || fail "the server does not name its build"
# Started by exec, so the signal reaches the server itself.
(exec env -i HOME="$scratch/home" PATH=/usr/bin:/bin "$server/DiscLeague.Server" --port 0 > "$scratch/server.txt" 2>&1) &
pid=$!
for _ in $(seq 100); do grep -q "listening" "$scratch/server.txt" && break; sleep 0.1; done
grep -q "listening" "$scratch/server.txt" || { kill -KILL "$pid"; fail "the server did not start: $(cat "$scratch/server.txt")"; }
kill -TERM "$pid"
wait "$pid" || fail "the server did not stop cleanly: $(cat "$scratch/server.txt")"
grep -q "stopped" "$scratch/server.txt" || fail "the server did not say it stopped: $(cat "$scratch/server.txt")"

echo "The packages are sound." >&2
