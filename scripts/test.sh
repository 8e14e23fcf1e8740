#!/usr/bin/env bash
# Runs every test. Prints "N passed, N failed" last and exits non-zero on any failure.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || { echo "set-up failed"; echo "0 passed, 1 failed"; exit 1; }

results=$(mktemp -d)
dotnet build Pelmora.slnx --no-restore --nologo -v quiet -clp:ErrorsOnly
build=$?
if [ $build -ne 0 ]; then echo "build failed"; echo "0 passed, 1 failed"; exit 1; fi

# The client tests run in several processes at once, one shard of namespaces each (their engines and stand-ins
# are their own, so the shards never meet); the platform's and the screenshot tests are one more shard each. Arguments given (a filter)
# run the whole solution in one process instead, as before.
if [ $# -gt 0 ]; then
  dotnet test Pelmora.slnx --no-build --nologo -v quiet --logger "trx" --results-directory "$results" "$@"
  status=$?
else
  client=tests/Pelmora.Client.Tests
  ns=Pelmora.Client.Tests
  # Longest first, so that the last to start are short.
  shards=(Rummy Roads Legibility Ludo Quiz Casual Snakes Accounts Match LocalPlatform Contests Core)
  rest=""
  for s in "${shards[@]}"; do rest+="${rest:+&}FullyQualifiedName!~$ns.$s."; done
  jobs_file="$results/shards.txt"
  : >"$jobs_file"
  for s in "${shards[@]}"; do printf '%s\t%s\tFullyQualifiedName~%s.%s.\n' "$s" "$client" "$ns" "$s" >>"$jobs_file"; done
  printf 'platform\ttests/Pelmora.Platform.Tests\t\n' >>"$jobs_file"
  printf 'render\ttests/render\t\n' >>"$jobs_file"
  printf 'rest\t%s\t%s\n' "$client" "$rest" >>"$jobs_file"
  export results
  # One shard: its own result file; its console output kept for when it fails. Exit status 1 on any failure.
  run_shard() {
    IFS=$'\t' read -r name project filter <<<"$1"
    args=(test "$project" --no-build --nologo -v quiet --logger "trx;LogFileName=$name.trx" --results-directory "$results")
    [ -n "$filter" ] && args+=(--filter "$filter")
    local started=$SECONDS
    dotnet "${args[@]}" >"$results/$name.out" 2>&1
    local code=$?
    printf '%s\t%s\n' "$((SECONDS - started))" "$name" >>"$results/times.txt"
    [ $code -eq 0 ] || { echo "shard $name failed"; return 1; }
  }
  export -f run_shard
  tr '\n' '\0' <"$jobs_file" | xargs -0 -P "${TEST_SHARDS_AT_ONCE:-4}" -I{} bash -c 'run_shard "$1"' _ {}
  status=$?
  # How long each shard took, longest first: the order above should keep the longest ones starting first.
  sort -rn "$results/times.txt" | awk -F'\t' '{printf "shard %s: %d s\n", $2, $1}'
  if [ $status -ne 0 ]; then grep -h -E '^\s*(Failed|error) ' "$results"/*.out | head -n 40; fi
fi

# The local platform's own tests: every *.test.js there (helpers beside them are not tests, so not counted).
node_out="$results/local-platform.tap"
node_started=$SECONDS
(cd local-platform && find . -name node_modules -prune -o -name '*.test.js' -print0 | sort -z | xargs -0 node --test --test-reporter=tap) >"$node_out" 2>&1
node_status=$?
echo "local platform tests: $((SECONDS - node_started)) s"
node_passed=$(sed -n 's/^# pass \([0-9]*\)$/\1/p' "$node_out" | tail -n1)
node_failed=$(sed -n 's/^# fail \([0-9]*\)$/\1/p' "$node_out" | tail -n1)
if [ $node_status -ne 0 ]; then
  # Each failed test with its reason (the block under its "not ok" line).
  awk '/^ *not ok /{show=1} show{print} show && /^ *\.\.\.$/{show=0}' "$node_out" | head -n 80
  [ "${node_failed:-0}" -eq 0 ] && node_failed=1
fi

# Why each failed test failed: the console runs quiet, so the reasons come from the result files.
if [ $status -ne 0 ] && command -v python3 >/dev/null; then
  python3 - "$results" <<'PY'
import glob, sys, xml.etree.ElementTree as ET
ns = {"t": "http://microsoft.com/schemas/VisualStudio/TeamTest/2010"}
for path in glob.glob(sys.argv[1] + "/*.trx"):
    for r in ET.parse(path).getroot().iterfind(".//t:UnitTestResult[@outcome='Failed']", ns):
        msg = r.find(".//t:ErrorInfo/t:Message", ns)
        print("FAILED", r.get("testName"))
        print("  " + "\n  ".join((msg.text if msg is not None and msg.text else "").splitlines()[:20]))
PY
fi

passed=0; failed=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  line=$(grep -o '<Counters [^>]*>' "$f" | head -n1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$line"); f2=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f2:-0}))
done
passed=$((passed + ${node_passed:-0})); failed=$((failed + ${node_failed:-0}))
rm -rf "$results"
if [ $status -ne 0 ] && [ $failed -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ $status -eq 0 ] && [ $failed -eq 0 ]
