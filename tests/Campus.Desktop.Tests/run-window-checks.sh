#!/bin/sh
# Runs the window checks in a throwaway X server; they fail (not skip) if no display comes up.
set -e
cd "$(dirname "$0")/../.."
export CAMPUS_REQUIRE_DISPLAY=1
exec xvfb-run -a -s "-screen 0 1600x1600x24" dotnet test tests/Campus.Desktop.Tests "$@"
