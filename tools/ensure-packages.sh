#!/usr/bin/env bash
# Makes sure the Debian packages named as arguments are installed: installs the missing ones when
# run as root, otherwise prints the apt-get line to run and fails.
set -euo pipefail

missing=()
for package in "$@"; do
  dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
done
((${#missing[@]})) || exit 0

if [ "$(id -u)" -ne 0 ]; then
  echo "These packages are needed. Install them with:"
  echo "  sudo apt-get install -y ${missing[*]}"
  exit 1
fi

apt-get update -qq
DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}"
