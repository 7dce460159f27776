#!/usr/bin/env bash
# Runs the whole test suite on this machine: installs what the tests need when it is missing (a virtual X server,
# OpenGL in software, fonts, Chromium for the operators' console's browser tests, a PostgreSQL server, HAProxy for the
# tests of several server nodes behind a load balancer), starts a throwaway PostgreSQL cluster in a temporary folder for the
# host services' tests (unless HOSTSERVICES_TEST_POSTGRES already names a server), runs every test project under a
# virtual display, and ends with the line "N passed, N failed" summed over the test projects. Arguments are passed on
# to `dotnet test`. Exit status: that of `dotnet test`, or 1 when a prerequisite cannot be installed or started.
set -uo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth libxtst6 libgl1 libglx-mesa0 libgl1-mesa-dri fontconfig fonts-dejavu-core chromium)
# The server's tests need PostgreSQL, unless they are given one already.
[ -n "${HOSTSERVICES_TEST_POSTGRES:-}" ] || packages+=(postgresql)
# The tests of several nodes start their own load balancer in front of them.
packages+=(haproxy)

install_missing() {
  local missing=()
  for p in "${packages[@]}"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if ! command -v apt-get >/dev/null; then
    echo "Missing ${missing[*]} and there is no apt-get to install them; install them with your package manager." >&2
    return 1
  fi
  local sudo=()
  if [ "$(id -u)" -ne 0 ]; then
    if ! command -v sudo >/dev/null; then
      echo "Missing ${missing[*]}; run as root or install sudo." >&2
      return 1
    fi
    sudo=(sudo)
  fi
  echo "Installing: ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  "${sudo[@]}" apt-get update -qq && "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
    || { echo "apt-get could not install ${missing[*]}." >&2; return 1; }
}

# start_postgres and stop_postgres: the throwaway cluster the server's tests run on (shared with .ci/run).
source tools/postgres.sh

install_missing || exit 1
if ! command -v dotnet >/dev/null; then
  echo "The .NET 10 SDK (dotnet) is not on PATH; install it from https://dot.net and run ./test.sh again." >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
# The browser tests drive the Chromium installed above; Playwright never fetches a browser of its own.
export PLAYWRIGHT_SKIP_BROWSER_DOWNLOAD=1
log=$(mktemp)
trap 'stop_postgres; rm -f "$log"' EXIT
# Interrupted or stopped, the script still runs its exit trap, so no cluster is left behind.
trap 'exit 130' INT
trap 'exit 143' TERM
start_postgres || exit 1
# -noreset: the virtual display stays up between windows as a desktop session's display does, instead of resetting
# whenever its last window closes (a window test of its own covers a display that resets).
xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test Corvane.sln "$@" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}

passed=0
failed=0
while read -r f p; do
  passed=$((passed + p))
  failed=$((failed + f))
done < <(grep -E '^(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+' "$log" | sed -E 's/.*Failed: +([0-9]+), +Passed: +([0-9]+).*/\1 \2/')
# A build error or a crashed test host reports no counts; it must still read as a failure.
if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
exit "$rc"
