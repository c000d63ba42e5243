#!/usr/bin/env bash
# Start-up benchmark of the desktop game: opens the window N times (default 9) from a plain Release build
# and from the published build (compiled ahead), each under one virtual X screen with software GL, and
# prints the median time from the process's start to the first frame on screen, with the range and the
# last run's breakdown from the log.
set -euo pipefail
cd "$(dirname "$0")/../.."
RUNS=${1:-9}
OUT=$(mktemp -d -t tandrel-startup.XXXXXX)
trap 'rm -rf "$OUT"' EXIT
dotnet build src/Tandrel.Desktop -c Release --nologo -v quiet >/dev/null
dotnet publish src/Tandrel.Desktop -o "$OUT/published" --nologo -v quiet >/dev/null
cat >"$OUT/runs.sh" <<'RUNS'
#!/usr/bin/env bash
OUT=$1; RUNS=$2; shift 2
for i in $(seq 1 "$RUNS"); do
  for build in "$@"; do
    name=${build%%=*}; exe=${build#*=}
    rm -rf "$OUT/data"
    ALSOFT_DRIVERS=null "$exe" --frames 3 --mute --data-dir "$OUT/data" >/dev/null 2>&1
    grep -o 'First frame shown.*' "$OUT/data/log.txt" >>"$OUT/$name.txt"
  done
done
RUNS
chmod +x "$OUT/runs.sh"
xvfb-run -a -s "-screen 0 1280x1024x24" "$OUT/runs.sh" "$OUT" "$RUNS" \
  "build=$PWD/src/Tandrel.Desktop/bin/Release/net10.0/Tandrel.Desktop" "published=$OUT/published/Tandrel.Desktop"
for name in build published; do
  grep -oE 'shown [0-9]+' "$OUT/$name.txt" | grep -oE '[0-9]+' | sort -n |
    awk -v n="$name" '{t[NR] = $1} END {printf "%-10s first frame after %d ms (median of %d, %d to %d)\n", n, t[int((NR + 1) / 2)], NR, t[1], t[NR]}'
  echo "           last run: $(tail -1 "$OUT/$name.txt")"
done
