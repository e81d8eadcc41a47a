#!/bin/sh
# Installs Branchline for this user (or under PREFIX): the program, its launcher in the
# applications menu, its icons and its AppStream description. --uninstall takes them away
# again; the settings and progress in ~/.local/share/branchline stay.
#   ./install.sh [--uninstall]              into ~/.local
#   PREFIX=/usr/local ./install.sh
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
prefix="${PREFIX:-$HOME/.local}"
id=org.branchline.Branchline
sizes="64x64 128x128 256x256 512x512"

refresh() {
    if command -v update-desktop-database >/dev/null 2>&1; then
        update-desktop-database -q "$prefix/share/applications" || true
    fi
    # Only a theme folder that keeps a cache already is given a new one.
    if [ -f "$prefix/share/icons/hicolor/index.theme" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
        gtk-update-icon-cache -q "$prefix/share/icons/hicolor" || true
    fi
}

if [ "${1:-}" = "--uninstall" ]; then
    rm -f "$prefix/bin/branchline" "$prefix/share/applications/$id.desktop" "$prefix/share/metainfo/$id.metainfo.xml"
    for size in $sizes; do
        rm -f "$prefix/share/icons/hicolor/$size/apps/$id.png"
    done
    refresh
    echo "Branchline is uninstalled from $prefix; its settings and progress are kept."
    exit 0
fi

install -D -m 755 "$here/bin/branchline" "$prefix/bin/branchline"
for size in $sizes; do
    install -D -m 644 "$here/share/icons/hicolor/$size/apps/$id.png" "$prefix/share/icons/hicolor/$size/apps/$id.png"
done
install -D -m 644 "$here/share/metainfo/$id.metainfo.xml" "$prefix/share/metainfo/$id.metainfo.xml"
# The launcher names the program by its whole path: the bin folder need not be on PATH.
mkdir -p "$prefix/share/applications"
sed "s|^Exec=branchline|Exec=\"$prefix/bin/branchline\"|" "$here/share/applications/$id.desktop" >"$prefix/share/applications/$id.desktop"
refresh
echo "Branchline is installed: $prefix/bin/branchline, and in the applications menu."
