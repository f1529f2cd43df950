#!/usr/bin/env bash
# Speaks the game's --serve-rounds lines for the lab's own tests, without playing: a round of seed S
# has the player (XP S mod 100) and one rival (XP 7), three samples each. Dies on the seed given as
# the first argument, after a line on its error output, as a crashing game would; takes the
# seconds given as the second argument (if any) over each round; answers "failed" for the seed given
# as the third, as a round that did not end would; notes each start in the file given as the fourth.
crash="$1"
pause="${2:-0}"
fail="${3:--1}"
[ -n "$4" ] && [ "${4#--}" = "$4" ] && echo started >> "$4"
while read -r seed; do
  [ -z "$seed" ] && continue
  if [ "$seed" = "$crash" ]; then
    echo "Unhandled exception. System.InvalidOperationException: stand-in crash" >&2
    echo "   at CityGiants.Somewhere()" >&2
    exit 134
  fi
  [ "$pause" != "0" ] && sleep "$pause"
  if [ "$seed" = "$fail" ]; then
    printf 'failed\t%s\tthe round did not end\n' "$seed"
    continue
  fi
  xp=$((seed % 100))
  printf 'warning: a line of the game'"'"'s own\n'
  printf 'giant\t%s\t0\t1\tPlayer\t1\t2\t%s\t3\t%s\t1\t2\t0\t%s\n' "$seed" "$xp" "$xp" "$((xp * 5 / 2))"
  printf 'giant\t%s\t1\t2\tKrumpa, Jr.\t0\t1\t7\t7\t4\t0\t0\t2\t0\n' "$seed"
  for t in 0 1 2; do
    printf 'second\t%s\t%s\t0\t%s\t1\t%s\t0\n' "$seed" "$t" "$((xp * t / 2))" "$t"
    printf 'second\t%s\t%s\t1\t%s\t1\t%s\t0\n' "$seed" "$t" "$((7 * t / 2))" "$t"
  done
  printf 'done\t%s\t2.000\t0.001\n' "$seed"
done
