#!/usr/bin/env bash
# The game's picture set at 1280x720 in a virtual display: day, sunset, night and rain rides, a crash, the
# results panel and the garage, one PNG each, named PREFIX-<name>.png.
#
#   scripts/screenshots.sh [PREFIX] [--quality N] [--only NAME]
#
# PREFIX defaults to /tmp/lanesplit-shot. Needs xvfb-run (Xvfb and xauth). Every run uses a throwaway save.
set -u
prefix=/tmp/lanesplit-shot quality="" only=""
while [ $# -gt 0 ]; do
  case "$1" in
    --quality) quality="--quality $2"; shift 2 ;;
    --only) only=$2; shift 2 ;;
    -*) echo "screenshots: unknown option $1" >&2; exit 2 ;;
    *) prefix=$1; shift ;;
  esac
done
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/lanesplit-shots.XXXXXX)
trap 'rm -rf "$work"' EXIT
dotnet build "$root/src/Lanesplit.Desktop" -c Release -o "$work/game" -nologo -v q >"$work/build.log" 2>&1 \
  || { echo "screenshots: the game did not build" >&2; tail -20 "$work/build.log" >&2; exit 1; }

fail=0
shot() { # NAME args...
  local name=$1; shift
  [ -n "$only" ] && [ "$only" != "$name" ] && return
  local out="$prefix-$name.png"
  rm -f "$out"
  # A display number another program took at the same moment: try again on another.
  for _ in 1 2 3; do
    rm -f "$work/$name.db"*
    # The menu opens with the privacy question on a fresh save: answer it beforehand (with sqlite3 at hand).
    if [ "$name" = garage ] && command -v sqlite3 >/dev/null; then
      dotnet "$work/game/Lanesplit.dll" --headless --scene Garage --frames 5 --settings "$work/$name.db" >/dev/null 2>&1
      sqlite3 "$work/$name.db" "INSERT OR REPLACE INTO settings(key, kind, ival, fval, sval) VALUES
        ('GDPR_Accept', 3, NULL, NULL, 'gacc'), ('GDPR_Analytics', 1, 1, NULL, NULL), ('GDPR_PersonalAds', 1, 1, NULL, NULL);"
    fi
    # shellcheck disable=SC2086
    xvfb-run -a -n $((200 + RANDOM % 700)) -s "-screen 0 1280x720x24" dotnet "$work/game/Lanesplit.dll" \
      --window 1280x720 --settings "$work/$name.db" --screenshot "$out" $quality "$@" >"$work/$name.log" 2>&1
    [ -s "$out" ] && break
    sleep 2
  done
  if [ -s "$out" ]; then echo "$out"; else echo "screenshots: no picture for $name (log: $(tail -3 "$work/$name.log"))" >&2; fail=1; fi
}
shot day     --scene Desert --demo --seed 3 --weather day    --frames 420
shot sunset  --scene Desert --demo --seed 3 --weather sunset --frames 420
shot night   --scene Desert --demo --seed 5 --weather night  --frames 360
shot rain    --scene Desert --demo --seed 3 --weather rain   --frames 420
shot crash   --scene Desert --demo --seed 2 --weather day --traffic 100 --shot-when crash   --frames 9000
shot results --scene Desert --demo --seed 2 --weather sunset --traffic 100 --shot-when results --frames 12000
shot garage  --scene Garage --weather day --frames 240
exit $fail
