#!/usr/bin/env bash
# Direct windowed starts into the spaces world, each in its own process and Xvfb display; counts those that fill.
# Usage: bench/direct-starts.sh [starts=50] [at once=5]
set -uo pipefail
starts=${1:-50}
parallel=${2:-5}
here=$(cd "$(dirname "$0")" && pwd)
dotnet build "$here/Brimvale.Bench" -c Release -nologo -v q >/dev/null || exit 1
exe="$here/Brimvale.Bench/bin/Release/net10.0/Brimvale.Bench"
out=$(mktemp -d)
for ((i = 1; i <= starts; i++)); do
  xvfb-run -n $((200 + i)) -s "-screen 0 1280x720x24" "$exe" start >"$out/$i.txt" 2>&1 &
  (( i % parallel == 0 )) && wait
done
wait
filled=0
for f in "$out"/*.txt; do
  n=$(sed -n 's/^spaces shown: //p' "$f")
  if [ "${n:-0}" -ge 100 ]; then filled=$((filled + 1)); else echo "empty or thin start: $(basename "$f" .txt) shows ${n:-nothing}"; fi
done
echo "filled starts: $filled of $starts"
rm -rf "$out"
[ "$filled" -eq "$starts" ]
