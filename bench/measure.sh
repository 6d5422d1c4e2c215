#!/usr/bin/env bash
# Start-up, memory and CPU figures of the published desktop program, measured from outside with public tools:
# Xvfb (a private display), xdotool (is the window mapped, give or take its focus), GNU time -v (peak resident
# memory), the kernel's /proc/PID/stat and /proc/PID/status, and the program's own --script and --report.
#
#   apt-get install -y xvfb xdotool x11-utils time libgl1-mesa-dri    # Debian; GNU time is /usr/bin/time, not the shell's
#   dotnet publish src/Loomfall.Desktop -c Release -r linux-x64 -o /tmp/loomfall-aot   # Native AOT (see README)
#   bench/measure.sh /tmp/loomfall-aot/Loomfall.Desktop
#
# Environment: DEALS (scripted deals of the memory run, default 200), EARLY (the deal whose resident size is the
# baseline of the growth check, default 20), RUNS (launches of the start-up figures, median printed, default 5),
# FRAMES (frames of the animated run, default 600), BENCH_DISPLAY (X display number, default 77), PARTS (which
# measurements, default "start idle frames memory slowdisk"; slowdisk builds a small shim with gcc).
# Every figure is printed as one "name: value" line; nothing here asserts a goal.
set -euo pipefail

exe=${1:?usage: bench/measure.sh PATH-TO-PUBLISHED-Loomfall.Desktop}
exe=$(readlink -f "$exe")
DEALS=${DEALS:-200}
EARLY=${EARLY:-20}
RUNS=${RUNS:-5}
FRAMES=${FRAMES:-600}
disp=":${BENCH_DISPLAY:-77}"
work=$(mktemp -d)
xvfb_pid=
app_pid=

for tool in Xvfb xdotool xwininfo /usr/bin/time; do
  command -v "$tool" >/dev/null || { echo "bench: $tool is missing (apt-get install xvfb xdotool x11-utils time)" >&2; exit 2; }
done

cleanup() {
  [[ -n "$app_pid" ]] && kill "$app_pid" 2>/dev/null || true
  [[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# A display tall enough for the 1080x1920 window of the animated run.
Xvfb "$disp" -screen 0 2000x2000x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
export DISPLAY=$disp
for _ in $(seq 100); do xdotool getdisplaygeometry >/dev/null 2>&1 && break; sleep 0.05; done
export ALSOFT_DRIVERS=null

now_ms() { echo $(( $(date +%s%N) / 1000000 )); }

# utime + stime of a process, in clock ticks (field 14 and 15 of /proc/PID/stat, counted after the name).
cpu_ticks() { sed 's/^.*) //' "/proc/$1/stat" | awk '{ print $12 + $13 }'; }

rss_kib() { awk '/^VmRSS:/ { print $2 }' "/proc/$1/status"; }

# Waits until the program's output (file $1) holds a line matching $2; gives up after $3 seconds.
wait_line() {
  local deadline=$(( $(now_ms) + $3 * 1000 ))
  until grep -q -- "$2" "$1" 2>/dev/null; do
    (( $(now_ms) < deadline )) || { echo "bench: no \"$2\" from the program within $3 s" >&2; return 1; }
    kill -0 "$app_pid" 2>/dev/null || { echo "bench: the program ended before \"$2\"" >&2; cat "$1" >&2; return 1; }
    sleep 0.005
  done
}

want() { [[ " ${PARTS:-start idle frames memory slowdisk} " == *" $1 "* ]]; }

median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

# A data folder where the first-launch guide was already seen, so every launch deals straight away.
seed=$work/seed
cat >"$work/prime.txt" <<'S'
wait 3
tap CloseButton
wait 2
quit
S
"$exe" --data-dir "$seed" --script "$work/prime.txt" >/dev/null 2>&1

# Start-up: launch -> window mapped (xdotool), launch -> the first frame drawn in the playable state (the
# script's screenshot line appears once that frame is drawn and saved).
if want start; then
  cat >"$work/start.txt" <<S
wait-state Player 60
screenshot $work/first.png
quit
S
  : >"$work/visible"; : >"$work/playable"
  for run in $(seq "$RUNS"); do
    rm -rf "$work/d"; cp -r "$seed" "$work/d"
    t0=$(now_ms)
    "$exe" --data-dir "$work/d" --script "$work/start.txt" >"$work/out" 2>/dev/null &
    app_pid=$!
    until xdotool search --onlyvisible --name '^Loomfall$' >/dev/null 2>&1; do sleep 0.002; done
    echo $(( $(now_ms) - t0 )) >>"$work/visible"
    wait_line "$work/out" "^screenshot: " 60
    echo $(( $(now_ms) - t0 )) >>"$work/playable"
    wait "$app_pid" || true
    # The program's own account of its start-up steps (from the process's start), last run shown below.
    grep -ho 'startup: .*' "$work/d/loomfall.log" | tail -1 >"$work/steps" || true
    app_pid=
  done
  echo "launch -> window visible: $(median <"$work/visible") ms (median of $RUNS)"
  echo "launch -> first playable frame: $(median <"$work/playable") ms (median of $RUNS, includes saving one screenshot)"
  sed 's/^/  log: /' "$work/steps"
fi

# Idle: a dealt board with nothing moving, 10 s focused, then (a new launch) 10 s without the focus (taken 2 s
# after the window opened, the deal being over). Each measurement starts 3 s after the window opened and ends
# before the automatic hint's first glow, 15 s after the deal.
# No script here: a scripted run ticks every frame on purpose; a person's run is what sleeps.
if want idle; then
  idle_ticks() {
    rm -rf "$work/d"; cp -r "$seed" "$work/d"
    "$exe" --data-dir "$work/d" >"$work/out" 2>/dev/null &
    app_pid=$!
    until xdotool search --onlyvisible --name '^Loomfall$' >/dev/null 2>&1; do sleep 0.01; done
    sleep 2
    if [[ $1 == unfocused ]]; then
      # Once the deal is over the focus goes to the root window, as it would to another application.
      xdotool windowfocus "$(xwininfo -root | awk '/Window id:/ { print $4 }')"
    fi
    sleep 1
    local a b
    a=$(cpu_ticks "$app_pid"); sleep 10; b=$(cpu_ticks "$app_pid")
    echo "idle CPU over 10 s, $1: $(( b - a )) ticks ($(getconf CLK_TCK) per second)"
    kill "$app_pid" 2>/dev/null || true; wait "$app_pid" 2>/dev/null || true; app_pid=
  }
  idle_ticks focused
  idle_ticks unfocused
fi

# Whole-process CPU per animated frame, 1080x1920, cards flying under the solver's autoplay: two runs of
# different length, so that start-up cancels out of the difference.
if want frames; then
  frames_cpu() {
    rm -rf "$work/d"; cp -r "$seed" "$work/d"
    /usr/bin/time -f '%U %S' -o "$work/time" "$exe" --data-dir "$work/d" --window 1080x1920 --autoplay \
      --frames "$1" --report >"$work/report.$1" 2>/dev/null || true
    awk '{ printf "%d\n", ($1 + $2) * 1000 }' "$work/time"
  }
  : >"$work/perframe"
  for run in $(seq 3); do
    short=$(frames_cpu 120)
    long=$(frames_cpu $(( FRAMES + 120 )))
    awk -v a="$short" -v b="$long" -v n="$FRAMES" 'BEGIN { printf "%.1f\n", (b - a) / n }' >>"$work/perframe"
  done
  echo "whole-process CPU per animated frame (1080x1920): $(median <"$work/perframe") ms (median of 3; runs: $(tr '\n' ' ' <"$work/perframe"))"
  sed 's/^/  report: /' "$work/report.$(( FRAMES + 120 ))"
fi

# Memory: DEALS new deals through the new-game menu, as a person deals them; the resident size is read when
# deal EARLY and the last deal are on the table; GNU time gives the peak.
if want memory; then
  {
    echo "wait-state Player 60"
    for i in $(seq "$DEALS"); do
      echo "tap newgame"; echo "wait 0.6"; echo "tap RandomGame"
      echo "wait-state InitSendCardState 10"; echo "wait-state Player 60"
      if (( i == EARLY || i == DEALS )); then echo "screenshot $work/deal$i.png"; fi
    done
    echo "quit"
  } >"$work/deals.txt"
  rm -rf "$work/d"; cp -r "$seed" "$work/d"
  start=$(now_ms)
  /usr/bin/time -v -o "$work/timev" "$exe" --data-dir "$work/d" --script "$work/deals.txt" >"$work/out" 2>/dev/null &
  time_pid=$!
  sleep 0.5
  app_pid=$(pgrep -P "$time_pid" | head -1)
  wait_line "$work/out" "deal$EARLY.png" $(( EARLY * 30 + 60 ))
  early=$(rss_kib "$app_pid")
  wait_line "$work/out" "deal$DEALS.png" $(( DEALS * 30 + 60 ))
  late=$(rss_kib "$app_pid")
  wait "$time_pid" || true
  app_pid=
  peak=$(awk -F': ' '/Maximum resident set size/ { print $2 }' "$work/timev")
  echo "peak resident memory over $DEALS deals ($(( ($(now_ms) - start) / 1000 )) s): $(( peak / 1024 )) MiB"
  echo "resident after deal $EARLY: $(( early / 1024 )) MiB, after deal $DEALS: $(( late / 1024 )) MiB ($(awk -v a="$early" -v b="$late" 'BEGIN { printf "%+.1f", (b - a) * 100 / a }') %)"
fi

# Saving on a slow disk: every fsync and fdatasync takes 200 ms (a preloaded shim over libc's, built here), against the
# same session on the plain disk. The session is deals played by the solver with their rewards collected, 1800 frames
# measured by the program's --report: frame times (update+draw) and what saving cost, its longest share of a frame
# (taking a save) and its longest write (on the writer's thread).
if want slowdisk; then
  if ! command -v gcc >/dev/null; then
    echo "bench: slowdisk needs gcc (apt-get install gcc libc6-dev)" >&2
  else
    cat >"$work/slowfsync.c" <<'C'
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdlib.h>
#include <time.h>
static void slow(void) {
    const char *v = getenv("SLOW_FSYNC_MS");
    long ms = v ? atol(v) : 200;
    struct timespec t = { ms / 1000, (ms % 1000) * 1000000L };
    nanosleep(&t, 0);
}
int fsync(int fd) { static int (*real)(int); if (!real) real = (int (*)(int))dlsym(RTLD_NEXT, "fsync"); slow(); return real(fd); }
int fdatasync(int fd) { static int (*real)(int); if (!real) real = (int (*)(int))dlsym(RTLD_NEXT, "fdatasync"); slow(); return real(fd); }
C
    gcc -shared -fPIC -O2 -o "$work/slowfsync.so" "$work/slowfsync.c" -ldl
    : >"$work/rounds.txt"
    for _ in $(seq 12); do
      printf '%s\n' autoplay "wait-state GameWin 240" "wait-panel win 60" "wait 1" "tap closeButton" \
        "wait-panel newgame 20" "wait 1" "tap LiveGame" "wait-state Player 30" >>"$work/rounds.txt"
    done
    echo quit >>"$work/rounds.txt"
    for disk in plain slow; do
      rm -rf "$work/d"; cp -r "$seed" "$work/d"
      preload=; [[ $disk == slow ]] && preload=$work/slowfsync.so
      LD_PRELOAD=$preload SLOW_FSYNC_MS=200 "$exe" --data-dir "$work/d" --window 540x960 --script "$work/rounds.txt" \
        --frames 1800 --report >"$work/report.$disk" 2>/dev/null || true
      echo "saving on the $disk disk:"
      grep -E '^(frames|saving):' "$work/report.$disk" | sed 's/^/  report: /'
      grep -ho 'first playable frame [0-9]* ms' "$work/d/loomfall.log" | tail -1 | sed 's/^/  log: /' || true
    done
  fi
fi
