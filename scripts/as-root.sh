# Sourced by the scripts that install Debian packages: runs a command as root, through sudo when the
# user is not root.
as_root() {
    if [[ "$(id -u)" -eq 0 ]]; then
        "$@"
    elif command -v sudo >/dev/null 2>&1; then
        sudo "$@"
    else
        echo "$(basename "$0"): installing Debian packages needs root, and sudo is not available: $*" >&2
        exit 1
    fi
}
