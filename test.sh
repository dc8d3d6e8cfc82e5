#!/usr/bin/env bash
# Installs what the tests need, checks formatting, builds and runs every test.
# With --long first, the fault campaigns run in full. Other arguments go to `dotnet test`.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/common.sh

if [ "${1:-}" = --long ]; then
  export QUILLMERE_LONG=1
  shift
fi

require_dotnet
install_missing "${WINDOW_PACKAGES[@]}" xvfb xdotool fonts-dejavu-core
provide_nginx

dotnet format whitespace --folder --exclude artifacts --verify-no-changes
dotnet build
dotnet test --no-build "$@"
