#!/usr/bin/env bash
# Builds the game as players get it: one self-contained program per platform, the .NET
# runtime and the native window library inside, so nothing else needs installing.
#
#   dist/publish.sh [RID...]      RIDs: linux-x64 win-x64 osx-arm64 osx-x64 (default: all four),
#                                 and win-x64-folder (below)
#
# Writes dist/out/<RID>/:
#   linux-x64   branchline-<version>/ (bin/branchline, the launcher, AppStream metainfo, icons
#               at 64-512 px, install.sh) and branchline-<version>-linux-x64.tar.gz of it
#   win-x64     Branchline.exe (the icon inside) and Branchline-<version>-win-x64.zip of it
#   osx-*       Branchline.app (Info.plist, icon set, the program), Branchline.entitlements
#               for signing, and Branchline-<version>-<RID>.zip of the bundle
#   win-x64-folder  the Windows build as a folder of files rather than one: Wine 8 does not
#               start the single file ("Failed to load System.Private.CoreLib.dll"), this it does
# Runs on Linux x64 with the .NET SDK; the icons are drawn by the game itself.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/dist/out"
project="$root/src/Desktop"
app_id="org.branchline.Branchline"

# Chosen by measuring start-up and size (see the README): code compiled ahead of time
# (ReadyToRun) starts the main menu about a fifth sooner; compressing the bundle halves it
# on disk but costs that again in unpacking at every start; trimming is not possible, as
# the engine's cloning and its bindings by name reach members through reflection.
publish_options=(
    -c Release --self-contained
    -p:PublishSingleFile=true
    -p:IncludeNativeLibrariesForSelfExtract=true
    -p:PublishReadyToRun=true
    -p:DebugType=none
)

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64 | win-x64 | win-x64-folder | osx-arm64 | osx-x64) ;;
        *) echo "publish: no build for '$rid'; the RIDs are linux-x64 win-x64 osx-arm64 osx-x64" >&2; exit 2 ;;
    esac
done

version="$(dotnet msbuild "$project" -getProperty:Version -nologo)"
commit="$(git -C "$root" rev-parse HEAD 2>/dev/null || true)"
if [ -z "$commit" ]; then
    echo "publish: not in a git checkout; the build cannot say which commit it is" >&2
    exit 1
fi
# The metainfo's newest release must be the version being built.
if ! grep -q "<release version=\"$version\"" "$root/dist/linux/$app_id.metainfo.xml"; then
    echo "publish: dist/linux/$app_id.metainfo.xml has no <release version=\"$version\">; add one" >&2
    exit 1
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# The icons, drawn by this checkout's own program.
# Runs a build step quietly, showing its output only when it fails.
quiet() {
    if ! "$@" >"$work/step.log" 2>&1; then
        cat "$work/step.log" >&2
        exit 1
    fi
}

quiet dotnet build "$project" -c Release -nologo -o "$work/tool"
icon() { dotnet "$work/tool/Branchline.Desktop.dll" --icon "$@" >/dev/null; }

publish() { # rid, extra options...
    local rid=$1
    shift
    echo "publish: $rid"
    quiet dotnet publish "$project" -r "$rid" "${publish_options[@]}" -p:SourceRevisionId="$commit" -nologo -o "$work/$rid" "$@"
}

linux() {
    local rid=linux-x64 name="branchline-$version"
    publish $rid
    rm -rf "${out:?}/$rid" && mkdir -p "$out/$rid"
    local tree="$out/$rid/$name"
    install -D -m 755 "$work/$rid/Branchline.Desktop" "$tree/bin/branchline"
    install -D -m 644 "$root/dist/linux/$app_id.desktop" "$tree/share/applications/$app_id.desktop"
    install -D -m 644 "$root/dist/linux/$app_id.metainfo.xml" "$tree/share/metainfo/$app_id.metainfo.xml"
    for size in 64 128 256 512; do
        icon "$tree/share/icons/hicolor/${size}x${size}/apps/$app_id.png" --icon-size $size
    done
    install -m 755 "$root/dist/linux/install.sh" "$tree/install.sh"
    tar -C "$out/$rid" --owner=0 --group=0 -czf "$out/$rid/$name-$rid.tar.gz" "$name"
}

windows() {
    local rid=win-x64
    icon "$work/branchline.ico"
    # A windowed program: started from the desktop it opens no console beside the game.
    publish $rid -p:ProgramIcon="$work/branchline.ico" -p:WindowedProgram=true
    rm -rf "${out:?}/$rid" && mkdir -p "$out/$rid"
    cp "$work/$rid/Branchline.Desktop.exe" "$out/$rid/Branchline.exe"
    (cd "$out/$rid" && zip -q -X "Branchline-$version-$rid.zip" Branchline.exe)
}

windows_folder() {
    local rid=win-x64
    icon "$work/branchline.ico"
    rm -rf "${work:?}/$rid"
    publish $rid -p:ProgramIcon="$work/branchline.ico" -p:WindowedProgram=true -p:PublishSingleFile=false
    rm -rf "${out:?}/$rid-folder" && mkdir -p "$out/$rid-folder"
    cp -r "$work/$rid"/. "$out/$rid-folder/"
    mv "$out/$rid-folder/Branchline.Desktop.exe" "$out/$rid-folder/Branchline.exe"
}

macos() { # rid
    local rid=$1
    publish "$rid"
    rm -rf "${out:?}/$rid" && mkdir -p "$out/$rid"
    local contents="$out/$rid/Branchline.app/Contents"
    install -D -m 755 "$work/$rid/Branchline.Desktop" "$contents/MacOS/Branchline"
    mkdir -p "$contents/Resources"
    icon "$contents/Resources/Branchline.icns"
    sed "s/@VERSION@/$version/g" "$root/dist/macos/Info.plist.in" >"$contents/Info.plist"
    printf 'APPL????' >"$contents/PkgInfo"
    cp "$root/dist/macos/Branchline.entitlements" "$out/$rid/"
    (cd "$out/$rid" && zip -q -r -y -X "Branchline-$version-$rid.zip" Branchline.app)
}

for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64) linux ;;
        win-x64) windows ;;
        win-x64-folder) windows_folder ;;
        osx-*) macos "$rid" ;;
    esac
done
echo "publish: Branchline $version (commit ${commit:0:12}) in $out"
du -sh "$out"/*/ 2>/dev/null || true
