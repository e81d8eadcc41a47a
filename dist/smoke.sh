#!/usr/bin/env bash
# Starts the published builds as a player's machine would and checks what they draw.
#
#   dist/smoke.sh [linux] [windows] [files]     (default: all three)
#
#   linux    dist/out/linux-x64's program starts with no .NET: an empty environment with a
#            plain PATH and, where this runs as root, the .NET install hidden from it; it
#            draws the main menu, and the picture is compared with this checkout's own.
#   windows  dist/out/win-x64-folder's program starts under Wine (the folder form: Wine 8
#            does not start the single file), finds its data folder in %LOCALAPPDATA%,
#            its main menu is compared with the checkout's too, the first level loads
#            and is drawn, and a click too quick for one frame still works its button.
#   files    the Linux launcher and AppStream metainfo pass desktop-file-validate and
#            appstreamcli validate.
#
# Build first: dist/publish.sh linux-x64 win-x64-folder. Needs Xvfb, ImageMagick's
# compare, wine (Debian's wine and wine64 packages), desktop-file-utils and appstream.
# Pictures are kept in dist/out/smoke/.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/dist/out"
shots="$out/smoke"
app_id="org.branchline.Branchline"
# The main menu as it stands once drawn; without ads, whose banner comes and goes on a timer.
menu=(--scene 0 --seed 1 --ads off --frames 20)
# How far (root mean square over the channels, 0 to 1) a build's menu may be from the
# checkout's: the column of controls stands still and must match closely; the turning train
# beside it moves with the clock, so that part is only checked for being the same scene.
# (A control painted over moves the column 0.07; the scene at two moments differs by 0.03-0.06,
# a black one by 0.45.)
controls="420x650+40+30"
controls_tolerance=0.02
scene="800x640+460+30"
scene_tolerance=0.15

checks=("$@")
[ ${#checks[@]} -gt 0 ] || checks=(linux windows files)
mkdir -p "$shots"
work="$(mktemp -d)"
display_pid=""
trap '[ -z "$display_pid" ] || kill "$display_pid" 2>/dev/null; rm -rf "$work"' EXIT
failed=0

# One virtual X server for every check, on a display number it picks itself (xvfb-run's
# guess can collide with another server starting at the same moment).
display() {
    [ -z "$display_pid" ] || return 0
    need Xvfb xvfb
    Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
    display_pid=$!
    for _ in $(seq 100); do
        [ -s "$work/display" ] && break
        sleep 0.1
    done
    [ -s "$work/display" ] || { echo "smoke: the virtual X server did not start" >&2; exit 1; }
    export DISPLAY=":$(head -n 1 "$work/display")"
    unset XAUTHORITY
}

fail() {
    echo "smoke: FAIL: $*" >&2
    failed=1
}

need() {
    command -v "$1" >/dev/null 2>&1 || { echo "smoke: $1 is missing (Debian: apt-get install $2)" >&2; exit 1; }
}

# The checkout's own main menu, drawn once, to compare the builds against.
reference() {
    if [ ! -f "$shots/checkout.png" ]; then
        echo "smoke: drawing the checkout's own main menu"
        dotnet build "$root/src/Desktop" -c Release -nologo -v quiet -o "$work/checkout" >/dev/null
        display
        dotnet "$work/checkout/Branchline.Desktop.dll" \
            --data-dir "$work/checkout-data" "${menu[@]}" --screenshot "$shots/checkout.png" >/dev/null
    fi
}

# How far a region of a picture is from the same region of the checkout's.
distance() { # picture, region
    (compare -metric RMSE "$1[$2]" "$shots/checkout.png[$2]" null: 2>&1 || true) | sed -n "s/.*(\(.*\)).*/\1/p"
}

# Compares a picture with the checkout's, region by region.
compare_with_reference() { # picture, what
    local c s
    c="$(distance "$1" "$controls")"
    s="$(distance "$1" "$scene")"
    if [ -z "$c" ] || [ -z "$s" ]; then
        fail "$2: the picture could not be compared with the checkout's (a different size?)"
    elif awk -v c="$c" -v s="$s" -v ct="$controls_tolerance" -v st="$scene_tolerance" 'BEGIN { exit !(c <= ct && s <= st) }'; then
        echo "smoke: $2: the main menu matches the checkout's (controls $c, scene $s)"
    else
        fail "$2: the main menu is not the checkout's: controls $c (at most $controls_tolerance), scene $s (at most $scene_tolerance); see $1"
    fi
}

linux() {
    local program="$out/linux-x64/branchline-"*/bin/branchline
    # shellcheck disable=SC2086
    program="$(ls $program 2>/dev/null | head -n 1)"
    [ -n "$program" ] || { fail "linux: no build in dist/out/linux-x64; run dist/publish.sh linux-x64"; return; }
    need compare imagemagick
    display
    reference
    local home="$work/linux-home" shot="$shots/linux-x64.png"
    mkdir -p "$home"
    rm -f "$shot"
    # Nothing of the machine's .NET may be reachable: no variables, and the install itself
    # hidden behind an empty folder where this may mount one.
    local hide=""
    if command -v dotnet >/dev/null 2>&1 && [ "$(id -u)" -eq 0 ] && unshare -m true 2>/dev/null; then
        hide="$(dirname "$(readlink -f "$(command -v dotnet)")")"
    fi
    local version
    version="$(env -i PATH=/usr/bin:/bin HOME="$home" "$program" --version)" || { fail "linux: --version failed"; return; }
    echo "smoke: linux: $version"
    # Inside the virtual X server: only the display survives the emptied environment.
    local inner='[ -z "$0" ] || mount -t tmpfs none "$0"; home="$1"; shift; exec env -i PATH=/usr/bin:/bin HOME="$home" DISPLAY="$DISPLAY" "$@"'
    local start=(sh -c "$inner" "$hide" "$home" "$program" "${menu[@]}" --screenshot "$shot")
    if [ -n "$hide" ]; then
        echo "smoke: linux: starting with $hide hidden and an empty environment"
        start=(unshare -m "${start[@]}")
    else
        echo "smoke: linux: starting with an empty environment (the .NET install stays in place)"
    fi
    "${start[@]}" >"$work/linux.out" 2>&1 || true
    if [ ! -f "$shot" ]; then
        fail "linux: the build took no picture"
        cat "$work/linux.out" >&2
        return
    fi
    grep -o "first frame drawn [0-9]* ms" "$work/linux.out" | sed 's/^/smoke: linux: /' || true
    # The log went to the XDG data folder under the given home.
    [ -f "$home/.local/share/branchline/branchline.log" ] || fail "linux: no log in ~/.local/share/branchline"
    compare_with_reference "$shot" linux
}

windows() {
    local program="$out/win-x64-folder/Branchline.exe"
    [ -f "$program" ] || { fail "windows: no build in dist/out/win-x64-folder; run dist/publish.sh win-x64-folder"; return; }
    need compare imagemagick
    need wine "wine wine64"
    display
    reference
    export WINEPREFIX="${WINEPREFIX:-$work/wine}" WINEDEBUG=-all
    local shot="$shots/win-x64.png"
    rm -f "$shot"
    echo "smoke: windows: starting under $(wine --version) (the first start makes the Wine prefix and takes a while)"
    local version
    version="$(wine "$program" --version 2>/dev/null | tr -d '\r')" || true
    [[ "$version" == Branchline* ]] || fail "windows: --version printed '$version'"
    echo "smoke: windows: $version"
    # No --data-dir: the program must find %LOCALAPPDATA% itself.
    wine "$program" "${menu[@]}" --screenshot "$(winepath -w "$shot" 2>/dev/null)" >"$work/windows.out" 2>&1 || true
    wineserver -w 2>/dev/null || true
    if [ ! -f "$shot" ]; then
        fail "windows: the build took no picture under Wine"
        cat "$work/windows.out" >&2
        return
    fi
    local log
    log="$(ls "$WINEPREFIX"/drive_c/users/*/AppData/Local/Branchline/branchline.log 2>/dev/null | head -n 1)"
    [ -n "$log" ] && echo "smoke: windows: settings and log in %LOCALAPPDATA%\\Branchline" || fail "windows: no log in %LOCALAPPDATA%\\Branchline"
    compare_with_reference "$shot" windows
    first_level_under_wine "$program"
    quick_click_under_wine "$program"
}

# Loading the first level is where the runtime first collects code it generated, which
# stopped it under Wine until the program learnt to start itself again without the double
# mapping of such code: the level's start must be drawn.
first_level_under_wine() { # program
    local data="$work/wine-level" shot="$shots/win-x64-level-1.png"
    mkdir -p "$data"
    rm -f "$shot"
    wine "$1" --data-dir "$(winepath -w "$data")" --level 1 --ads off --screenshot "$(winepath -w "$shot" 2>/dev/null)" >"$work/windows-level.out" 2>&1 || true
    wineserver -w 2>/dev/null || true
    if [ -f "$shot" ] && grep -q "ready to drive" "$data/branchline.log" 2>/dev/null; then
        echo "smoke: windows: level 1 loaded and drawn"
    else
        fail "windows: level 1 was not drawn under Wine"
        tail -n 20 "$work/windows-level.out" >&2
    fi
}

# A click whose press and release reach the window between two frames must still count:
# one on the main menu's Quit ends the game.
quick_click_under_wine() { # program
    command -v xdotool >/dev/null 2>&1 || { echo "smoke: windows: no xdotool, so no quick click (apt-get install xdotool)"; return; }
    local data="$work/wine-tap"
    mkdir -p "$data"
    wine "$1" --data-dir "$(winepath -w "$data")" --scene 0 --ads off >/dev/null 2>&1 &
    local game=$!
    for _ in $(seq 120); do
        grep -q "first frame drawn" "$data/branchline.log" 2>/dev/null && break
        sleep 0.25
    done
    sleep 1
    # Quit, on the 1280x720 window at the top left of the bare X server.
    xdotool mousemove 348 508 click 1
    for _ in $(seq 40); do
        kill -0 $game 2>/dev/null || break
        sleep 0.25
    done
    if kill -0 $game 2>/dev/null; then
        fail "windows: a quick click on Quit was not seen"
        # The program under Wine is two processes (it starts itself again): end them all.
        wineserver -k 2>/dev/null || true
    else
        echo "smoke: windows: a quick click on Quit ended the game"
    fi
    wineserver -w 2>/dev/null || true
}

files() {
    need desktop-file-validate desktop-file-utils
    need appstreamcli appstream
    desktop-file-validate "$root/dist/linux/$app_id.desktop" && echo "smoke: files: the launcher is valid" || fail "files: desktop-file-validate"
    appstreamcli validate --no-net "$root/dist/linux/$app_id.metainfo.xml" >"$work/appstream.out" 2>&1 \
        && echo "smoke: files: the metainfo is valid" || { cat "$work/appstream.out" >&2; fail "files: appstreamcli validate"; }
}

for check in "${checks[@]}"; do
    case "$check" in
        linux) linux ;;
        windows) windows ;;
        files) files ;;
        *) echo "smoke: no check '$check'; the checks are linux, windows and files" >&2; exit 2 ;;
    esac
done
[ $failed -eq 0 ] && echo "smoke: all passed" || exit 1
