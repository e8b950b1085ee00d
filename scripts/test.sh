#!/usr/bin/env bash
# Runs every test of the project: engine, game and desktop, the real-window smoke test included,
# builds the benchmarks and checks the code's format.
# On a fresh machine run it as root once so that it can install the virtual X server it needs.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
bash scripts/install-test-deps.sh
if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET SDK (dotnet) is not installed" >&2
  exit 1
fi
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
set +e
dotnet test crowdmerge.slnx 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# dotnet test builds only the test projects and what they use; the benchmarks in bench/ must still
# compile (they are built here, not run).
dotnet build crowdmerge.slnx --nologo -v quiet
bench_status=$?
# The code keeps the style .editorconfig describes (spacing, braces, layout); `dotnet format` fixes it.
dotnet format crowdmerge.slnx --verify-no-changes --no-restore
format_status=$?
# In the game, folders are namespaces.
bash scripts/check-namespaces.sh
[ $? -eq 0 ] || format_status=1
set -e
# One closing line with the totals of every test assembly.
awk '/(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+/ {
       gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1) } }
     END { printf "tests: %d passed, %d failed\n", p, f }' "$log"
if [ "$bench_status" -ne 0 ]; then
  echo "test.sh: the solution does not build (see the errors above; bench/ is built only here)" >&2
  [ "$status" -ne 0 ] || status=$bench_status
fi
if [ "$format_status" -ne 0 ]; then
  echo "test.sh: the code is not formatted as .editorconfig says (run: dotnet format crowdmerge.slnx), or a file under src/Game is not in its folder's namespace" >&2
  [ "$status" -ne 0 ] || status=$format_status
fi
exit "$status"
