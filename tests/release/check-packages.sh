#!/usr/bin/env bash
# The release as a student and an administrator get it: builds the packages, installs both into
# this machine, runs the installed server as its service user and the installed app against it in
# the virtual display (a screenshot, a sign-in flow, the window's class and icon), then purges both
# and checks that nothing is left but the data folders. Installing needs root: CI runs as root, so
# there a missing root is a failure; elsewhere the test says loudly that it did not run.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
if [ "$(id -u)" -ne 0 ]; then
  if [ -n "${CI:-}" ]; then
    echo "package test: FAILED: it installs packages and needs root, and CI runs as root" >&2
    exit 1
  fi
  echo "package test: NOT RUN: it installs packages into the machine and needs root (sudo ./test)" >&2
  exit 0
fi

fail() { echo "package test: FAILED: $*" >&2; exit 1; }
work="$(mktemp -d "${TMPDIR:-/tmp}/campus-packages.XXXXXX")"
server_pid=""
cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null || true
  [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid" 2>/dev/null || true
  dpkg --purge campus campus-server >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT

# One package test at a time on a machine several work trees share.
exec 9>/var/lock/campus-package-test.lock
flock 9

if [ -z "${DISPLAY:-}" ]; then
  read -r DISPLAY xvfb_pid < <("$root/scripts/xvfb.sh")
  export DISPLAY
fi

had_data=""
[ -e /var/lib/campus-server ] && had_data=1
ours() { find /etc /opt /usr /lib/systemd /var/lib -xdev -name '*campus*' 2>/dev/null | sort; }
dpkg --purge campus campus-server >/dev/null 2>&1 || true
ours >"$work/before"

"$root/scripts/release" "$work/out" 2>"$work/release.log" || { cat "$work/release.log" >&2; fail "scripts/release"; }
version="$("$root/scripts/version")"
app_deb="$work/out/campus_${version}_amd64.deb"
server_deb="$work/out/campus-server_${version}_amd64.deb"
[ -s "$work/out/campus-$version-linux-x64.tar.gz" ] || fail "no tarball"
dpkg-deb -c "$server_deb" | grep -q signing-key && fail "the server package ships a signing key"

echo "package test: installing campus $version and campus-server $version" >&2
dpkg -i "$app_deb" "$server_deb" >"$work/dpkg.log" 2>&1 || { cat "$work/dpkg.log" >&2; fail "dpkg -i"; }

# What the packages put in place.
[ -x /usr/bin/campus ] || fail "/usr/bin/campus"
[ -x /opt/campus-server/Campus.Server ] || fail "/opt/campus-server/Campus.Server"
[ -f /etc/campus-server/appsettings.json ] || fail "/etc/campus-server/appsettings.json"
getent passwd campus-server >/dev/null || fail "no campus-server user"
[ "$(stat -c '%a %U' /var/lib/campus-server)" = "700 campus-server" ] || fail "/var/lib/campus-server is $(stat -c '%a %U' /var/lib/campus-server)"
desktop-file-validate /usr/share/applications/org.campus.App.desktop || fail "desktop entry"
appstreamcli validate --no-net /usr/share/metainfo/org.campus.App.metainfo.xml >"$work/appstream.log" 2>&1 || { cat "$work/appstream.log" >&2; fail "metainfo"; }
for s in 16 22 24 32 48 64 128 256 512; do
  [ "$(identify -format '%wx%h' "/usr/share/icons/hicolor/${s}x${s}/apps/org.campus.App.png")" = "${s}x${s}" ] || fail "icon ${s}px"
done
if ! systemd-analyze verify /lib/systemd/system/campus-server.service /lib/systemd/system/campus-server@a.service >"$work/verify.log" 2>&1; then
  cat "$work/verify.log" >&2; fail "systemd-analyze verify"
fi

# The installed server, as its unit runs it (user, folder, settings), with the demo student.
port=5480
while (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do port=$((port + 1)); done
(cd /opt/campus-server && exec runuser -u campus-server -- env ASPNETCORE_ENVIRONMENT=Production \
  Campus__Demo__Seed=true Urls="http://127.0.0.1:$port" /opt/campus-server/Campus.Server) >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 150); do
  curl -fsS "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break
  kill -0 "$server_pid" 2>/dev/null || { cat "$work/server.log" >&2; fail "the installed server did not start"; }
  sleep 0.1
done
curl -fsS "http://127.0.0.1:$port/health" >/dev/null || fail "the installed server does not answer"
[ "$(stat -c '%a %U' /var/lib/campus-server/signing-key)" = "600 campus-server" ] || fail "the signing key made at first start"

# The installed app, with user folders of its own.
home="$work/home"
# An earlier version kept the window's place in the private data folder: it moves to the config folder.
mkdir -p "$home/data/campus/files"
echo '{"x":10,"y":20,"width":400,"height":700}' >"$home/data/campus/files/window.json"
app() { HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" XDG_STATE_HOME="$home/state" \
  timeout 60 /usr/bin/campus --server "http://127.0.0.1:$port/api/v2" "$@"; }
app --screenshot "$work/first.png" >"$work/app.log" 2>&1 || { cat "$work/app.log" >&2; fail "campus --screenshot"; }
app --flow "$root/docs/flows/sign-in.flow" --shots "$work/shots" >>"$work/app.log" 2>&1 || { cat "$work/app.log" >&2; fail "the sign-in flow"; }
[ -s "$work/shots/12-profile.png" ] || fail "no profile screenshot"
[ -f "$home/data/campus/filessessionData.json" ] || fail "no session in the private data folder"
[ -f "$home/state/campus/campus.log" ] || fail "no log in the state folder"

app --flow "$root/tests/release/window.flow" >>"$work/app.log" 2>&1 &
app_pid=$!
wid=""
for _ in $(seq 1 50); do
  wid="$(xdotool search --name '^Campus$' 2>/dev/null | head -n 1 || true)"
  [ -n "$wid" ] && break
  sleep 0.1
done
[ -n "$wid" ] || fail "the installed app's window did not show"
sleep 0.5
class="$(xprop -id "$wid" WM_CLASS | sed -n 's/.*= "\(.*\)", "\(.*\)"/\2/p')"
wanted="$(sed -n 's/^StartupWMClass=//p' /usr/share/applications/org.campus.App.desktop)"
[ "$class" = "$wanted" ] || fail "window class '$class', the desktop entry names '$wanted'"
xprop -id "$wid" _NET_WM_ICON >"$work/icon.txt"
grep -q "Icon (128 x 128)" "$work/icon.txt" || fail "the window shows no icon"
wait "$app_pid" || { cat "$work/app.log" >&2; fail "the window flow"; }
grep -q '"width":400' "$home/config/campus/window.json" && [ ! -e "$home/data/campus/files/window.json" ] \
  || fail "the window settings did not move to the config folder"

# The tarball's folder runs as it is, wherever it is unpacked.
mkdir -p "$work/unpacked"
tar -C "$work/unpacked" -xzf "$work/out/campus-$version-linux-x64.tar.gz"
HOME="$work/tar-home" timeout 60 "$work/unpacked/campus-$version-linux-x64/campus" --headless \
  --server "http://127.0.0.1:$port/api/v2" --data-dir "$work/tar-data" --flow "$root/docs/flows/sign-in.flow" >"$work/tar.log" 2>&1 \
  || { cat "$work/tar.log" >&2; fail "the tarball's campus --headless --flow"; }
HOME="$work/tar-home" timeout 60 "$work/unpacked/campus-$version-linux-x64/campus" \
  --server "http://127.0.0.1:$port/api/v2" --data-dir "$work/tar-data" --screenshot "$work/tar.png" >>"$work/tar.log" 2>&1 \
  && [ -s "$work/tar.png" ] || { cat "$work/tar.log" >&2; fail "the tarball's campus --screenshot"; }

kill "$server_pid"; wait "$server_pid" 2>/dev/null || true; server_pid=""

echo "package test: purging both packages" >&2
dpkg --purge campus campus-server >"$work/dpkg.log" 2>&1 || { cat "$work/dpkg.log" >&2; fail "dpkg --purge"; }
for path in /usr/bin/campus /usr/lib/campus /opt/campus-server /etc/campus-server /lib/systemd/system/campus-server.service /lib/systemd/system/campus-server@.service \
  /usr/share/applications/org.campus.App.desktop /usr/share/metainfo/org.campus.App.metainfo.xml; do
  [ ! -e "$path" ] && [ ! -L "$path" ] || fail "$path is left after purging"
done
ours >"$work/after"
left="$(comm -13 "$work/before" "$work/after" | grep -v '^/var/lib/campus-server' || true)"
[ -z "$left" ] || fail "left after purging: $left"
[ -f /var/lib/campus-server/signing-key ] || fail "the data folder went with the package"
# The data folder stays for a reinstall; one this test made goes.
[ -n "$had_data" ] || rm -rf /var/lib/campus-server
echo "package test: passed" >&2
