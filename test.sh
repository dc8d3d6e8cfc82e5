#!/usr/bin/env bash
# Installs what the tests need, checks formatting, builds and runs every test.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/packages.sh

require_dotnet
install_missing "${WINDOW_PACKAGES[@]}" xvfb xdotool fonts-dejavu-core

dotnet format whitespace --folder --exclude artifacts --verify-no-changes
dotnet build
dotnet test --no-build "$@"
