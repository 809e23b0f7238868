#!/bin/sh
# Installs Gate Rally for this user, from the unpacked release folder this script is in:
#   the game into ~/.local/lib/gate-rally, the command ~/.local/bin/gate-rally, the menu entry and the icon
#   under ~/.local/share. Nothing else is needed: the game carries its own .NET runtime.
# PREFIX (default ~/.local) puts it elsewhere. Installing again replaces the game; saved progress and options
# (~/.local/share/gate-rally, ~/.config/gate-rally) are never touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
lib=$prefix/lib/gate-rally
bin=$prefix/bin/gate-rally
apps=$prefix/share/applications
icons=$prefix/share/icons/hicolor/256x256/apps

if [ ! -x "$here/game/GateRally" ]; then
  echo "install: $here/game/GateRally is missing; run this script from the unpacked release folder" >&2
  exit 1
fi

mkdir -p "$prefix/lib" "$prefix/bin" "$apps" "$icons"
# Into a fresh folder first, then in place of the old one, so a failed copy leaves the installed game whole.
rm -rf "$lib.new"
cp -R "$here/game" "$lib.new"
rm -rf "$lib"
mv "$lib.new" "$lib"

cat > "$bin" <<SCRIPT
#!/bin/sh
exec "$lib/GateRally" "\$@"
SCRIPT
chmod 755 "$bin"

# The menu entry needs the command's full path (~/.local/bin is not on every desktop's PATH), quoted for a home with spaces.
sed "s|@BIN@|$bin|g" "$here/gate-rally.desktop" > "$apps/gate-rally.desktop"
chmod 644 "$apps/gate-rally.desktop"
cp "$here/gate-rally.png" "$icons/gate-rally.png"

# Desktops pick up new entries and icons by themselves; these only hurry them where the tools exist.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" >/dev/null 2>&1 || true

echo "installed $("$bin" --version) into $lib"
echo "start it from the desktop's menu or with: $bin"
