#!/bin/bash
# Where a running level allocates, by stack: plays LEVEL with `wobble bench level` under
# dotnet-trace (the runtime's sampled allocations) and prints what the bench's frames allocated
# after FROM seconds of trace time (default 5, after the level has loaded), most bytes first.
#   tools/AllocTrace/trace-level.sh LEVEL [SECONDS] [bench options...]
# Needs dotnet-trace (dotnet tool install -g dotnet-trace) and a display.
# Env: WOBBLE (the wobble binary), FROM, DEPTH (frames per stack, default 10).
set -e
here=$(cd "$(dirname "$0")" && pwd)
level=$1; seconds=${2:-12}; shift; shift || true
bin=${WOBBLE:-$here/../../src/Wobble.Desktop/bin/Debug/net10.0/wobble}
out=$(mktemp --suffix=.nettrace)
"${DOTNET_TRACE:-$HOME/.dotnet/tools/dotnet-trace}" collect --output "$out" \
    --providers "Microsoft-Windows-DotNETRuntime:0x280000:5" -- "$bin" bench level "$level" --seconds "$seconds" "$@" > /dev/null \
    || true # the bench exits 1 when a level misses a target; the trace is still whole
dotnet run --project "$here" -c Release -- "$out" "${FROM:-5}" "${DEPTH:-10}" "g__Frame|"
rm -f "$out"
