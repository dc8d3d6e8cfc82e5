#!/usr/bin/env bash
# Measures the Release build in a real window and prints each figure beside its baseline. Name rows to run only those; try --help.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/common.sh

install_missing "${WINDOW_PACKAGES[@]}" xvfb xdotool curl

./build.sh >/dev/null
publish benchmarks/Quillmere.BareWindow artifacts/bare-window
exec dotnet run --project benchmarks/Quillmere.Benchmarks --configuration Release --verbosity quiet -- "$PWD/artifacts" "$@"
