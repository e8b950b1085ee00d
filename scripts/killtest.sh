#!/usr/bin/env bash
# Kills the real program N times (default 100) with SIGKILL at random moments while the autoplay bot
# buys, merges, fights, spins the wheel and opens chests, restarting it each time on the same data
# folder, and checks the record after every kill (see tests/Desktop.Tests/KillTest.cs for the checks).
# Usage: scripts/killtest.sh [N] [SEED]. Prints the figures; exits non-zero on the first breach.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
kills="${1:-100}"
report="$(mktemp)"
trap 'rm -f "$report"' EXIT
set +e
CROWDMERGE_KILLS="$kills" CROWDMERGE_KILL_SEED="${2:-}" CROWDMERGE_KILL_REPORT="$report" \
  dotnet test tests/Desktop.Tests --nologo -v q --filter "FullyQualifiedName~KillTest.KillsAtRandomMoments"
status=$?
set -e
cat "$report"
exit "$status"
