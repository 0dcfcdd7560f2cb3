#!/usr/bin/env bash
# Installs the system packages the tests need (as root; otherwise prints the apt line), restores,
# builds and runs every test of the solution; ends with the test runner's summary.
set -euo pipefail
cd "$(dirname "$0")"

# The font measures interface text; the windowed end-to-end tests draw on a virtual display with
# Mesa's software renderer.
tools/ensure-packages.sh fonts-dejavu-core xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 \
  libxinerama1 libxcursor1 libxi6 libxext6

if ! command -v dotnet >/dev/null; then
  echo "The .NET 10 SDK is needed (dotnet was not found on PATH)."
  exit 1
fi

dotnet restore Tenvo.FurnitureEditor.slnx --nologo -v quiet
dotnet build Tenvo.FurnitureEditor.slnx -c Release --no-restore --nologo -v quiet
validator=tools/SampleAssets/validate
if [ -d "$validator/node_modules" ] && command -v node >/dev/null; then
  node "$validator/validate.mjs" src/Tenvo.FurnitureEditor.App/data/models
else
  echo "The sample models were not checked with the glTF validator (run: npm ci --prefix $validator; it needs Node.js 18 or later)."
fi

dotnet test Tenvo.FurnitureEditor.slnx -c Release --no-build --nologo
