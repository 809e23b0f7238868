#!/bin/sh
# Removes what install.sh put under ~/.local (or PREFIX). Saved progress (~/.local/share/gate-rally) and the
# options (~/.config/gate-rally) stay, so a later install carries on where the player left off.
set -eu
prefix=${PREFIX:-$HOME/.local}
rm -rf "$prefix/lib/gate-rally" "$prefix/lib/gate-rally.new"
rm -f "$prefix/bin/gate-rally" "$prefix/share/applications/gate-rally.desktop" \
      "$prefix/share/icons/hicolor/256x256/apps/gate-rally.png"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$prefix/share/applications" >/dev/null 2>&1 || true
echo "removed Gate Rally from $prefix; saved progress and options are kept"
