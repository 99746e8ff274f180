# Shared by ./play, ./dev and ./test. Sourced, not run.

step() { printf '\n== %s\n' "$*"; }

as_root() {
    if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi
}

ensure_dotnet() {
    if ! command -v dotnet >/dev/null 2>&1; then
        echo "The .NET 10 SDK is needed: https://dotnet.microsoft.com/download" >&2
        exit 2
    fi
    export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
}

# Installs Debian packages that are missing; quiet when all are there.
apt_ensure() {
    command -v dpkg-query >/dev/null 2>&1 || return 0
    local missing=()
    for p in "$@"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
    done
    [ ${#missing[@]} -eq 0 ] && return 0
    echo "Installing ${missing[*]} ..."
    as_root apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive as_root apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

# What the game itself needs at run time: OpenGL through Mesa, fonts.
ensure_runtime_packages() {
    apt_ensure libgl1 libegl1 libgl1-mesa-dri fonts-inter fontconfig
}

# What window tests need: a virtual display, a way to send real input and one to read the pixels back.
ensure_window_test_packages() {
    apt_ensure xvfb xauth xdotool x11-utils imagemagick
}

# Builds a project in Release into out/NAME, once per change, compiled ahead of time (ReadyToRun)
# so that the game starts without waiting for its code to be compiled as it runs.
build_release() {
    local project="$1" name
    name="$(sed -n 's:.*<AssemblyName>\(.*\)</AssemblyName>.*:\1:p' "$here/$project")"
    local log
    if ! log="$(dotnet publish "$here/$project" -c Release --nologo -v quiet -p:PublishReadyToRun=true -o "$here/out/$name" 2>&1)"; then
        printf '%s\n' "$log" | grep -E "error|rror:" >&2 || printf '%s\n' "$log" >&2
        exit 1
    fi
}
