#!/usr/bin/env bash
# Opens the furniture editor on the sample session. Installs the system packages it needs
# when run as root (otherwise prints the apt line), builds in Release and starts the window.
# Without an X display it runs under xvfb-run for a few seconds and saves a screenshot.
# Extra arguments go to the editor (see --help).
set -euo pipefail
cd "$(dirname "$0")"

tools/ensure-packages.sh xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxinerama1 \
  libxcursor1 libxi6 libxext6 fonts-dejavu-core

if ! command -v dotnet >/dev/null; then
  echo "The .NET 10 SDK is needed (dotnet was not found on PATH)."
  exit 1
fi

dotnet build src/Tenvo.FurnitureEditor.App/Tenvo.FurnitureEditor.App.csproj -c Release --nologo -v quiet
editor=src/Tenvo.FurnitureEditor.App/bin/Release/net10.0/tenvo-furniture-editor

if "$editor" --probe-display 2>/dev/null; then
  exec "$editor" "$@"
fi

mkdir -p artifacts
screenshot="$PWD/artifacts/screenshot.png"
# A script or an explicit frame count decides when the run ends; otherwise 180 frames.
frames=(--frames 180)
for argument in "$@"; do
  case "$argument" in --script|--frames) frames=() ;; esac
done
echo "No X display here: running the editor under xvfb-run."
xvfb-run -a -s "-screen 0 1920x1080x24" "$editor" "${frames[@]}" --screenshot "$screenshot" "$@"
echo "See the window as it looked in $screenshot"
