#!/bin/sh
# Installs Branchline for this user (or under PREFIX): the program, its launcher in the
# applications menu, its icons and its AppStream description.
#   ./install.sh               into ~/.local
#   PREFIX=/usr/local ./install.sh
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
prefix="${PREFIX:-$HOME/.local}"
id=org.branchline.Branchline

install -D -m 755 "$here/bin/branchline" "$prefix/bin/branchline"
for icon in "$here"/share/icons/hicolor/*/apps/$id.png; do
    size="$(basename "$(dirname "$(dirname "$icon")")")"
    install -D -m 644 "$icon" "$prefix/share/icons/hicolor/$size/apps/$id.png"
done
install -D -m 644 "$here/share/metainfo/$id.metainfo.xml" "$prefix/share/metainfo/$id.metainfo.xml"
# The launcher names the program by its whole path: the bin folder need not be on PATH.
mkdir -p "$prefix/share/applications"
sed "s|^Exec=branchline|Exec=\"$prefix/bin/branchline\"|" "$here/share/applications/$id.desktop" >"$prefix/share/applications/$id.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
echo "Branchline is installed: $prefix/bin/branchline, and in the applications menu."
