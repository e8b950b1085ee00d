#!/usr/bin/env bash
# The balance lab: many headless bot players at once, each with its own seed and skill profile, then one
# report with tables and plots (balance/report.md and its PNGs).
#
#   scripts/balance.sh [--players N] [--levels L] [--profiles expert,casual,new] [--jobs J] [--out DIR]
#                      [--sshlogin LOGINS] [--report-only REPORTS_DIR]
#
# Player i plays profile i mod (number of profiles) with seed i. GNU parallel runs the players, one per
# core by default; --sshlogin hands the same jobs to other machines too (each needs the published
# program and a writable folder at the same paths, and keeps its reports there). The report step reads every
# *.csv under a folder, so the reports of several machines are gathered into one and reported with --report-only.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"

players=200
levels=60
profiles="expert,casual,new"
jobs="$(nproc)"
out="$root/balance"
sshlogin=""
report_only=""
while [ $# -gt 0 ]; do
  case "$1" in
    --players) players="$2"; shift 2 ;;
    --levels) levels="$2"; shift 2 ;;
    --profiles) profiles="$2"; shift 2 ;;
    --jobs) jobs="$2"; shift 2 ;;
    --out) out="$(realpath -m "$2")"; shift 2 ;;
    --sshlogin) sshlogin="$2"; shift 2 ;;
    --report-only) report_only="$(realpath -m "$2")"; shift 2 ;;
    -h|--help) sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "balance.sh: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
for n in "$players" "$levels" "$jobs"; do
  [[ "$n" =~ ^[1-9][0-9]*$ ]] || { echo "balance.sh: --players, --levels and --jobs take a whole number from 1 (got '$n')" >&2; exit 2; }
done

report() {
  dotnet run --project tools/BalanceLab -c Release -- "$1" "$out" ${2:+--note "$2"}
}

if [ -n "$report_only" ]; then
  report "$report_only"
  exit 0
fi

if ! command -v parallel >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ]; then
    echo "balance.sh: installing GNU parallel"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends parallel >/dev/null
  else
    echo "balance.sh: GNU parallel is missing; run as root or: sudo apt-get install parallel" >&2
    exit 1
  fi
fi

bin="$root/out/balance-lab"
echo "balance.sh: publishing the game to $bin"
dotnet publish src/Desktop -c Release -o "$bin" --nologo -v quiet >/dev/null
# The report tool is built now, so that its build does not count in the players' time.
dotnet build tools/BalanceLab -c Release --nologo -v quiet >/dev/null

work="$(mktemp -d "${TMPDIR:-/tmp}/crowdmerge-balance.XXXXXX")"
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/reports" "$work/data"
IFS=',' read -r -a names <<< "$profiles"
jobsfile="$work/jobs.txt"
for ((i = 0; i < players; i++)); do
  echo "$i ${names[i % ${#names[@]}]}"
done > "$jobsfile"

echo "balance.sh: $players players (${profiles}), $levels levels each, $jobs at a time"
start=$(date +%s.%N)
ssh_args=()
[ -n "$sshlogin" ] && ssh_args=(--sshlogin "$sshlogin")
# Each player: a fresh data folder, its profile and seed, its own report file.
parallel --will-cite -j "$jobs" "${ssh_args[@]}" --colsep ' ' --joblog "$work/joblog" --halt never \
  "'$bin/crowdmerge' --headless --autoplay --levels $levels --bot-profile {2} --bot-seed {1} \
     --data-dir '$work/data/p{1}' --report '$work/reports/p{1}-{2}.csv' >/dev/null 2>'$work/data/p{1}.err'" \
  :::: "$jobsfile" || true
end=$(date +%s.%N)

failed=$(awk 'NR > 1 && $7 != 0' "$work/joblog" | wc -l)
lines=$(cat "$work"/reports/*.csv 2>/dev/null | wc -l)
secs=$(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.1f", b - a }')
rate=$(awk -v n="$lines" -v s="$secs" 'BEGIN { printf "%.1f", (s > 0 ? n / s : 0) }')
note="$players players, $levels levels each, $jobs at a time on $(nproc) cores: $lines player-levels in $secs s ($rate player-levels a second); $failed players ended with an error."
echo "balance.sh: $note"
if [ "$failed" -ne 0 ]; then
  echo "balance.sh: players that ended with an error (exit code, command):" >&2
  awk 'NR > 1 && $7 != 0 { print "  exit " $7 ": " $0 }' "$work/joblog" | cut -c1-200 | head -5 >&2
fi
mkdir -p "$out/reports"
rm -f "$out"/reports/*.csv
cp "$work"/reports/*.csv "$out/reports/" 2>/dev/null || true
report "$out/reports" "$note"
