#!/usr/bin/env bash
# A walk-through of the built app with Orca, on the display and session bus it is given (run it as
# `dbus-run-session -- scripts/orca-walk.sh` with DISPLAY set to a virtual display); prints what
# Orca said. Needs the packages of `scripts/setup-deps.sh --with-orca`.
set -uo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
# This run's own folders: the accessibility bus's socket, Orca's and speech-dispatcher's settings.
export XDG_RUNTIME_DIR="$work/run" HOME="$work/home" GSETTINGS_BACKEND=memory
mkdir -p "$XDG_RUNTIME_DIR" "$HOME/.config/speech-dispatcher"
# Speech goes through speech-dispatcher to espeak-ng, whose sound goes nowhere here; Orca's log keeps the words.
printf 'AudioOutputMethod "libao"\nAddModule "espeak-ng" "sd_espeak-ng" "espeak-ng.conf"\nDefaultModule espeak-ng\n' >"$HOME/.config/speech-dispatcher/speechd.conf"
openbox --sm-disable >/dev/null 2>&1 & wm=$!
/usr/libexec/at-spi-bus-launcher --launch-immediately & bus=$!
sleep 1
port=$((20000 + RANDOM % 20000))
(cd server/Campus.Server/bin/Debug/net10.0 && exec dotnet Campus.Server.dll --urls "http://127.0.0.1:$port" --Campus:DataDir="$work/server" --Campus:RequestLog=false >/dev/null 2>&1) & server=$!
sleep 3
src/Campus.Desktop/bin/Debug/net10.0/campus --data-dir "$work/data" --window-size 540x960 --verbose --server "http://127.0.0.1:$port/api/v2" >"$work/app.log" 2>&1 & app=$!
sleep 4
orca --replace --debug-file="$work/orca.debug" >"$work/orca.log" 2>&1 & orca=$!
sleep 6
/usr/bin/python3 scripts/orca-walk.py "+38 (050) 123-45-67" campus-demo "Dmytro Demchenko" >"$work/walk.log" 2>&1 || echo "the walk stopped: $(tail -n 1 "$work/walk.log")" >&2
sleep 2
kill "$orca" "$app" "$server" "$bus" "$wm" 2>/dev/null
# Orca may stay after its bus is gone.
sleep 1; kill -9 "$orca" 2>/dev/null
sleep 1
sed -nE "s/^[0-9:.]+ - SPEECH OUTPUT: '(.*)'\{.*/\1/p" "$work/orca.debug"
