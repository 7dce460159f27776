#!/usr/bin/env bash
# Runs the whole test suite on this machine: installs what the window tests need when it is missing (a virtual X
# server, OpenGL in software, fonts), runs every test project under a virtual display, and ends with the line
# "N passed, N failed" summed over the test projects. Arguments are passed on to `dotnet test`.
# Exit status: that of `dotnet test`, or 1 when a prerequisite cannot be installed.
set -uo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth libxtst6 libgl1 libglx-mesa0 libgl1-mesa-dri fontconfig fonts-dejavu-core)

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

install_missing || exit 1
if ! command -v dotnet >/dev/null; then
  echo "The .NET 10 SDK (dotnet) is not on PATH; install it from https://dot.net and run ./test.sh again." >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
log=$(mktemp)
trap 'rm -f "$log"' EXIT
xvfb-run -a dotnet test Corvane.sln "$@" 2>&1 | tee "$log"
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
