#!/bin/sh
# Installs Sitework for this user only (nothing needs root), or removes it again.
#
#   ./install.sh               install (or update) from the folder this script is in
#   ./install.sh --uninstall   remove the game, its menu entry and its icons
#
# The game goes to ~/.local/lib/sitework, a `sitework` command to ~/.local/bin, the menu entry to
# ~/.local/share/applications and the icons to ~/.local/share/icons/hicolor. Progress and settings
# are not touched by either (they live in ~/.local/share/sitework, ~/.config/sitework and
# ~/.local/state/sitework).
set -eu

data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
game_dir="$HOME/.local/lib/sitework"
launcher="$HOME/.local/bin/sitework"
entry="$data_home/applications/sitework.desktop"
icons="$data_home/icons/hicolor"
here="$(cd "$(dirname "$0")" && pwd)"

refresh_menus() {
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

uninstall() {
    # Only what the installer put there; the folder itself only when it holds the game.
    if [ -f "$game_dir/Sitework" ]; then
        rm -rf "$game_dir"
    fi
    rm -f "$launcher" "$entry"
    for icon in "$icons"/*/apps/sitework.png; do
        [ -e "$icon" ] && rm -f "$icon"
    done
    refresh_menus
    echo "Sitework is removed. Your progress and settings are kept in $data_home/sitework and ${XDG_CONFIG_HOME:-$HOME/.config}/sitework."
}

install() {
    if [ ! -x "$here/Sitework" ]; then
        echo "install.sh: run it from the unpacked Sitework folder (no Sitework program beside it)" >&2
        exit 1
    fi

    if [ "$here" != "$game_dir" ]; then
        rm -rf "$game_dir.new"
        mkdir -p "$game_dir.new"
        cp -R "$here"/. "$game_dir.new"/
        rm -rf "$game_dir"
        mv "$game_dir.new" "$game_dir"
    fi

    mkdir -p "$(dirname "$launcher")"
    printf '#!/bin/sh\nexec "%s/Sitework" "$@"\n' "$game_dir" >"$launcher"
    chmod 755 "$launcher"

    mkdir -p "$(dirname "$entry")"
    sed "s|@EXEC@|\"$game_dir/Sitework\"|" "$game_dir/share/sitework.desktop" >"$entry"
    chmod 644 "$entry"

    for png in "$game_dir"/share/icons/sitework-*.png; do
        size="$(basename "$png" .png)"
        size="${size#sitework-}"
        mkdir -p "$icons/${size}x${size}/apps"
        cp "$png" "$icons/${size}x${size}/apps/sitework.png"
    done
    refresh_menus

    echo "Sitework is installed: start it from your desktop's menu (Games) or with $launcher."
    echo "To remove it: $game_dir/install.sh --uninstall"
}

case "${1:-}" in
    "") install ;;
    --uninstall) uninstall ;;
    -h | --help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//' ;;
    *)
        echo "install.sh: unknown option '$1' (use --uninstall, or nothing to install)" >&2
        exit 2
        ;;
esac
