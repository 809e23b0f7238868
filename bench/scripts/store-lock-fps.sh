#!/usr/bin/env bash
# Frames per second of a headless course run with and without another program holding the progress
# store's write lock (the sqlite3 shell in the middle of an edit).
# Usage: bench/scripts/store-lock-fps.sh [frames] [path to a GateRally.dll]   (needs: apt-get install -y sqlite3)
set -euo pipefail
frames=${1:-4000}
repo=$(cd "$(dirname "$0")/../.." && pwd)
dll=${2:-}
if [[ -z "$dll" ]]; then
  dotnet build "$repo/src/Desktop" -c Release -v q -nologo >/dev/null
  dll=$(find "$repo/src/Desktop/bin/Release" -name GateRally.dll | head -1)
fi
command -v sqlite3 >/dev/null || { echo "sqlite3 not installed (apt-get install -y sqlite3)"; exit 2; }

run() { # $1 = label, $2 = lock|free
  local dir; dir=$(mktemp -d)
  # A first short run makes the store and the log.
  dotnet "$dll" --headless --frames 2 --data-dir "$dir" >/dev/null
  local holder=""
  if [[ $2 == lock ]]; then
    mkfifo "$dir/hold"
    # The shell takes the write lock, then waits on the fifo until the run is over.
    sqlite3 "$dir/progress.db" < "$dir/hold" >/dev/null &
    holder=$!
    exec 9>"$dir/hold"
    echo "BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held', 1, NULL) ON CONFLICT (key) DO UPDATE SET int_value = 1;" >&9
    sleep 0.5
  fi
  local t0 t1
  t0=$(date +%s.%N)
  dotnet "$dll" --headless --scene "City Course" --level 1 --autopilot --frames "$frames" --data-dir "$dir" > "$dir/out.txt" 2>&1 || true
  t1=$(date +%s.%N)
  if [[ -n "$holder" ]]; then
    echo "COMMIT;" >&9; exec 9>&-; wait "$holder" || true
  fi
  local secs; secs=$(echo "$t1 - $t0" | bc -l)
  printf '%-10s %6d frames in %7.2f s = %8.1f fps (whole process, start-up included)\n' "$1" "$frames" "$secs" "$(echo "$frames / $secs" | bc -l)"
  grep -h "progress store" "$dir/out.txt" | sed 's/^/           log: /' || true
  rm -rf "$dir"
}

# Start-up and scene load alone, to read the figures above as frame rates: (frames - 1) / (time - this).
t0=$(date +%s.%N); d=$(mktemp -d)
dotnet "$dll" --headless --scene "City Course" --level 1 --autopilot --frames 1 --data-dir "$d" >/dev/null 2>&1 || true
t1=$(date +%s.%N); rm -rf "$d"
printf '%-10s %6d frame  in %7.2f s (start-up and level load)\n' "start-up" 1 "$(echo "$t1 - $t0" | bc -l)"
run "free" free
run "locked" lock
