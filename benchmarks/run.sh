#!/usr/bin/env bash
# Runs the benchmarks (arguments go to BenchmarkDotNet, e.g. --filter '*Renderer*'), with a virtual
# display when there is none: the GPU renderer's benchmarks draw in a real window.
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"
. tools/virtual-display.sh
dotnet run -c Release --project benchmarks/Brrrista.Benchmarks -- "$@"
