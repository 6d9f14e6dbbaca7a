#!/usr/bin/env bash
# Runs every test, the window tests included (under a virtual X server when there is no display).
# On a fresh Debian machine, as root, it first installs what the window tests need.
set -euo pipefail
cd "$(dirname "$0")"

need=()
for pkg in xvfb xauth fonts-dejavu-core libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${need[*]}"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "missing packages (install them as root): ${need[*]}" >&2
  fi
fi

dotnet build Brisle.sln -c Release -v q -nologo

log=$(mktemp)
status=0
run() {
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1280x1024x24" "$@"
  else
    "$@"
  fi
}
run dotnet test Brisle.sln -c Release --no-build -nologo "$@" 2>&1 | tee "$log" || status=$?

# One plain closing line for the whole run.
awk '/(Passed|Failed)! +- Failed:/ {
  gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
} END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit $status
