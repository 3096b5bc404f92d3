#!/usr/bin/env bash
# Runs every test of the game: engine, game scenes, the executable, and the window (on its own Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/ensure-dotnet.sh

# The window tests need an X server, Mesa's OpenGL and xdotool, the notification tests a dbus-daemon
# for a private session bus, and the dashboard tests a Chromium to drive headless. As root with apt they are installed when missing; otherwise say what is
# missing (the window tests then fail and say so too; the bus tests are skipped, saying why).
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v dbus-daemon >/dev/null 2>&1 || need+=(dbus)
command -v chromium >/dev/null 2>&1 || command -v chromium-browser >/dev/null 2>&1 || need+=(chromium)
if command -v dpkg >/dev/null 2>&1; then
  dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
  dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
  dpkg -s libglx-mesa0 >/dev/null 2>&1 || need+=(libglx-mesa0)
fi
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${need[*]} for the window, notification and dashboard tests ..." >&2
    apt-get update -qq >&2
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >&2
  else
    echo "The window, notification and dashboard tests need ${need[*]}: install them (apt-get install ${need[*]})." >&2
  fi
fi

dotnet test Ridgehaul.slnx "$@"
