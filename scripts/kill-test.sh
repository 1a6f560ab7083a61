#!/bin/sh
# Kills the game (SIGKILL) at random moments N times on one save and checks after every kill that the save
# passes its integrity check, opens without being set aside, and has lost none of the money and score that
# earlier runs had saved. Usage: scripts/kill-test.sh [N] [SEED]   (default 50 kills, seed 5)
set -e
cd "$(dirname "$0")/.."
LANESPLIT_KILL_RUNS="${1:-50}" LANESPLIT_KILL_SEED="${2:-5}" \
  dotnet test tests/Lanesplit.Tests --filter "FullyQualifiedName~KillTests" --logger "console;verbosity=normal"
