# Installs Debian packages that are missing, and only those. Sourced by ./play and ./test.

# What a window needs: X11 for the window itself (the library opens these at run time) and Mesa,
# whose software renderer also draws under a virtual screen.
DISCLEAGUE_WINDOW_PACKAGES=(libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libgl1 libglx-mesa0 libgl1-mesa-dri)

# True when the package is installed.
installed() {
    dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"
}

# ensure_packages PACKAGE... : installs the missing ones with apt-get.
ensure_packages() {
    local missing=()
    local p
    for p in "$@"; do
        installed "$p" || missing+=("$p")
    done
    [ "${#missing[@]}" -eq 0 ] && return 0
    if ! command -v apt-get >/dev/null 2>&1; then
        echo "Missing packages (${missing[*]}) and no apt-get to install them; please install them by hand." >&2
        return 1
    fi
    local sudo=()
    [ "$(id -u)" -ne 0 ] && sudo=(sudo)
    echo "Installing ${missing[*]} ..." >&2
    export DEBIAN_FRONTEND=noninteractive
    "${sudo[@]}" apt-get update -q >&2
    "${sudo[@]}" apt-get install -y -q --no-install-recommends "${missing[@]}" >&2
}

# The sound library changed its name in newer Debian releases; sound is welcome but not required.
ensure_sound_library() {
    installed libasound2 || installed libasound2t64 && return 0
    local name
    for name in libasound2t64 libasound2; do
        if apt-cache show "$name" >/dev/null 2>&1; then
            ensure_packages "$name" || echo "Could not install $name; the game will run without sound." >&2
            return 0
        fi
    done
}

require_dotnet() {
    if ! command -v dotnet >/dev/null 2>&1; then
        echo "The .NET 10 SDK (dotnet) is needed and was not found on PATH." >&2
        exit 1
    fi
}
