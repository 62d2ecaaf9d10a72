#!/usr/bin/env bash
# Installs the Debian packages the app and its tests need, only those that are missing.
# Safe to run again; does nothing when everything is there.
set -euo pipefail

# at-spi2-core and the Python AT-SPI bindings give a screen reader's view of the window (scripts/atspi-client.py).
# gcc, binutils and zlib1g-dev link the natively compiled release; fakeroot, librsvg2-bin and the
# validators build and check its packages; dunst is a real notification daemon for the window checks.
want=(curl dbus xvfb librsvg2-bin desktop-file-utils appstream fakeroot gcc binutils zlib1g-dev adduser xauth xdotool x11-xserver-utils x11-utils openbox dunst imagemagick at-spi2-core python3-pyatspi gir1.2-atspi-2.0 xclip libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 postgresql)
[ "${1:-}" = "--with-bench" ] && want+=(wrk)
# The screen reader for scripts/orca-walk.sh, with its speech.
[ "${1:-}" = "--with-orca" ] && want+=(orca speech-dispatcher speech-dispatcher-espeak-ng espeak-ng)

missing=()
for p in "${want[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

echo "setup: installing ${missing[*]}" >&2
sudo=""
if [ "$(id -u)" -ne 0 ]; then
  command -v sudo >/dev/null || { echo "setup: need root (or sudo) to install: ${missing[*]}" >&2; exit 1; }
  sudo="sudo"
fi
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
