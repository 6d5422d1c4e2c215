#!/usr/bin/env bash
# Start-up, memory and CPU figures of the published desktop program, measured from outside with public tools:
# Xvfb (a private display), xdotool (is the window mapped, the pointer, the focus), GNU time -v (peak resident
# memory), the kernel's /proc/PID/stat and /proc/PID/status, a small X client of our own (bench/tools/first-content.c,
# built here with cc: when the window first shows something that is not black) and the program's own --script,
# --report and log.
#
#   apt-get install -y xvfb xdotool x11-utils time libgl1-mesa-dri gcc libx11-dev   # Debian; GNU time is /usr/bin/time
#   dotnet publish src/Loomfall.Desktop -p:PublishProfile=linux-x64                 # Native AOT, out/linux-x64/
#   bench/measure.sh out/linux-x64/Loomfall.Desktop
#
# Environment: PARTS (which measurements, default "start idle away clock drag glide frames memory slowdisk"; slowdisk builds a small shim with gcc), DEALS (scripted
# deals of the memory run, default 200), EARLY (the deal whose resident size is the baseline of the growth check,
# default 20), RUNS (launches of the start-up figures, median printed, default 5), FRAMES (frames of the animated
# run, default 600), AWAY (seconds of the away-from-the-table measurement, default 60).
# PEER, when set, is the command of another patience program measured beside this one where a figure applies to
# it (window visible, first content, the away minute, peak resident memory of that minute); PEER_TITLE is its
# window's exact title.
# Every figure is printed as one "name: value" line; nothing here asserts a goal.
set -euo pipefail

exe=${1:?usage: bench/measure.sh PATH-TO-PUBLISHED-Loomfall.Desktop}
exe=$(readlink -f "$exe")
here=$(cd "$(dirname "$0")" && pwd)
DEALS=${DEALS:-200}
EARLY=${EARLY:-20}
RUNS=${RUNS:-5}
FRAMES=${FRAMES:-600}
AWAY=${AWAY:-60}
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

# A display tall enough for the 1080x1920 window of the animated runs, on a number Xvfb picks itself.
exec 3< <(Xvfb -displayfd 1 -screen 0 2000x2000x24 -nolisten tcp 2>/dev/null)
xvfb_pid=$!
read -r -u 3 display_number
export DISPLAY=":$display_number"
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

want() { [[ " ${PARTS:-start idle away clock drag glide frames memory slowdisk} " == *" $1 "* ]]; }

median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

# Starts the program on a copy of data folder $1 with the rest as switches; the pid is in app_pid.
launch() {
  local seed=$1; shift
  rm -rf "$work/d"; cp -r "$seed" "$work/d"
  "$exe" --data-dir "$work/d" "$@" >"$work/out" 2>/dev/null &
  app_pid=$!
}

stop() { kill "$app_pid" 2>/dev/null || true; wait "$app_pid" 2>/dev/null || true; app_pid=; }

# Waits for the program's window and prints its id.
window_of() { local w; until w=$(xdotool search --onlyvisible --name '^Loomfall$' 2>/dev/null); do sleep 0.002; done; echo "$w" | head -1; }

# Data folders: "seed", where the first-launch guide was already seen, so every launch deals straight away (the
# first level deal, the same every run); "played", the same after two moves by the solver, so a launch resumes a
# game whose clock runs and whose table still has moves.
seed=$work/seed
printf 'wait 3\ntap CloseButton\nwait 2\nquit\n' >"$work/prime.txt"
"$exe" --data-dir "$seed" --script "$work/prime.txt" >/dev/null 2>&1
played=$work/played
cp -r "$seed" "$played"
"$exe" --data-dir "$played" --autoplay --max-moves 2 >/dev/null 2>&1

# The X client that watches for the first frame that is not black.
first_content=
if command -v cc >/dev/null && cc -O2 -o "$work/first-content" "$here/tools/first-content.c" -lX11 2>/dev/null; then
  first_content=$work/first-content
else
  echo "bench: no C compiler or Xlib headers (apt-get install gcc libx11-dev): the first-content figure is left out" >&2
fi

# Start-up: launch -> window mapped (xdotool), launch -> first frame that is not black (as the X server shows the
# window), launch -> the first frame drawn in the playable state of a second launch (the script's screenshot line
# appears once that frame is drawn and saved).
if want start; then
  printf 'wait-state Playing 60\nscreenshot %s\nquit\n' "$work/first.png" >"$work/start.txt"
  : >"$work/visible"; : >"$work/playable"; : >"$work/content"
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
    if [[ -n "$first_content" ]]; then
      rm -rf "$work/d"; cp -r "$seed" "$work/d"
      "$first_content" Loomfall 10000 sh -c "exec '$exe' --data-dir '$work/d' >/dev/null 2>&1" | awk '/^content:/ { print $2 }' >>"$work/content"
    fi
  done
  echo "launch -> window visible: $(median <"$work/visible") ms (median of $RUNS)"
  [[ -s "$work/content" ]] && echo "launch -> first frame that is not black: $(median <"$work/content") ms (median of $RUNS)"
  echo "launch -> first playable frame, second launch: $(median <"$work/playable") ms (median of $RUNS, includes saving one screenshot)"
  sed 's/^/  log: /' "$work/steps"
  if [[ -n "${PEER:-}" && -n "$first_content" ]]; then
    : >"$work/peer"
    for run in $(seq "$RUNS"); do
      "$first_content" "${PEER_TITLE:?PEER_TITLE: the title of the peer window}" 10000 sh -c "exec $PEER >/dev/null 2>&1" | tr '\n' ' ' >>"$work/peer"
      echo >>"$work/peer"
    done
    echo "peer: launch -> window visible: $(awk '{ print $2 }' "$work/peer" | median) ms, first content: $(awk '{ print $5 }' "$work/peer" | median) ms (medians of $RUNS)"
  fi
fi

# Idle: a dealt board with nothing moving, 10 s focused, then (a new launch) 10 s without the focus (taken 2 s
# after the window opened, the deal being over). Each measurement starts 3 s after the window opened and ends
# before the automatic hint's first glow, 15 s after the deal; the clock has not started (no move yet).
# No script here: a scripted run ticks every frame on purpose; a person's run is what sleeps.
if want idle; then
  idle_ticks() {
    launch "$seed"
    window_of >/dev/null
    sleep 2
    if [[ $1 == unfocused ]]; then
      # Once the deal is over the focus goes to the root window, as it would to another application.
      xdotool windowfocus "$(xwininfo -root | awk '/Window id:/ { print $4 }')"
    fi
    sleep 1
    local a b
    a=$(cpu_ticks "$app_pid"); sleep 10; b=$(cpu_ticks "$app_pid")
    echo "idle CPU over 10 s, $1: $(( b - a )) ticks ($(getconf CLK_TCK) per second)"
    stop
  }
  idle_ticks focused
  idle_ticks unfocused
fi

# Away from the table: a resumed game whose clock runs, on a table with moves, left alone; the automatic hint's
# blinks come 15 s after the last touch and every pass after. Ticks over AWAY seconds from 10 s after the window
# opened. The clock alone (another launch): 10 s from 3 s after the window opened, before the first blink.
if want clock; then
  launch "$played"
  window_of >/dev/null
  sleep 3
  a=$(cpu_ticks "$app_pid"); sleep 10; b=$(cpu_ticks "$app_pid")
  echo "the running clock alone, 10 s: $(( b - a )) ticks"
  stop
fi

if want away; then
  launch "$played"
  window_of >/dev/null
  sleep 10
  a=$(cpu_ticks "$app_pid"); sleep "$AWAY"; b=$(cpu_ticks "$app_pid")
  echo "away from the table, $AWAY s from 10 s after a resumed game (clock running, automatic hints): $(( b - a )) ticks"
  awk '/^VmHWM:/ { printf "  peak resident memory of that run: %d MiB\n", $2 / 1024 }' "/proc/$app_pid/status"
  stop
  if [[ -n "${PEER:-}" ]]; then
    sh -c "exec $PEER" >/dev/null 2>&1 &
    app_pid=$!
    sleep 10
    a=$(cpu_ticks "$app_pid"); sleep "$AWAY"; b=$(cpu_ticks "$app_pid")
    echo "peer: away from the table, $AWAY s from 10 s after launch: $(( b - a )) ticks"
    awk '/^VmHWM:/ { printf "peer: peak resident memory of that run: %d MiB\n", $2 / 1024 }' "/proc/$app_pid/status"
    stop
  fi
fi

# A card dragged for 10 s at 1080x1920, by the real pointer: pressed on the card in row 2, slot 4 of the first level
# deal (half the window across, 39 % down), then swept 300 pixels to and fro in 16 ms steps, as a hand at 60 Hz.
if want drag; then
  launch "$seed" --window 1080x1920
  win=$(window_of)
  sleep 3
  x0=541; y0=754
  xdotool mousemove --window "$win" "$x0" "$y0" mousedown 1
  moves=()
  for i in $(seq 0 599); do
    dx=$(( (i % 60) < 30 ? (i % 30) * 10 : 300 - (i % 30) * 10 ))
    moves+=(mousemove --window "$win" $(( x0 + dx )) $(( y0 + dx / 3 )) sleep 0.016)
  done
  a=$(cpu_ticks "$app_pid"); t0=$(now_ms)
  xdotool "${moves[@]}"
  b=$(cpu_ticks "$app_pid"); t1=$(now_ms)
  xdotool mouseup 1
  echo "a card dragged for $(awk -v t=$(( t1 - t0 )) 'BEGIN { printf "%.1f", t / 1000 }') s at 1080x1920: $(( b - a )) ticks"
  stop
fi

# One card gliding to its gap at 1080x1920, whole-process CPU per frame: a script taps the 3 of spades (row 4,
# slot 6 of the first level deal), which glides to the gap after the 2, then taps undo, which glides it back; two
# runs of 2 and 12 such pairs, the difference of their CPU over the difference of their drawn frames (the program
# logs how many frames it drew when it quits), so start-up and the idle frames between glides cancel out.
if want glide; then
  glide_run() {
    { echo "wait-state Playing 60"; echo "wait 1"
      for _ in $(seq "$1"); do echo "tap slot:3,5"; echo "wait 0.6"; echo "tap undo"; echo "wait 0.6"; done
      echo quit; } >"$work/glide.txt"
    rm -rf "$work/d"; cp -r "$seed" "$work/d"
    /usr/bin/time -f '%U %S' -o "$work/time" "$exe" --data-dir "$work/d" --window 1080x1920 --script "$work/glide.txt" >/dev/null 2>&1 || true
    local cpu frames
    cpu=$(awk '{ printf "%d", ($1 + $2) * 1000 }' "$work/time")
    frames=$(grep -o 'whole frames=[0-9]*  part frames=[0-9]*' "$work/d/loomfall.log" | tail -1 | awk -F'[= ]+' '{ print $3 + $6 }')
    echo "$cpu ${frames:-0}"
  }
  : >"$work/glides"
  for run in 1 2 3; do
    read -r c1 f1 < <(glide_run 2)
    read -r c2 f2 < <(glide_run 12)
    if (( f2 <= f1 )); then
      echo "bench: the glide runs drew no more frames with more glides (did the card move?)" >&2
      break
    fi
    awk -v a="$c1" -v b="$c2" -v f="$f1" -v g="$f2" 'BEGIN { printf "%.1f\n", (b - a) / (g - f) }' >>"$work/glides"
  done
  [[ -s "$work/glides" ]] && echo "one card gliding to its gap, whole-process CPU per drawn frame (1080x1920): $(median <"$work/glides") ms (median of 3; runs: $(tr '\n' ' ' <"$work/glides"))"
  grep -ho 'damage: .*' "$work/d/loomfall.log" | tail -1 | sed 's/^/  log: /' || true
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
    echo "wait-state Playing 60"
    for i in $(seq "$DEALS"); do
      echo "tap newgame"; echo "wait 0.6"; echo "tap RandomGame"
      echo "wait-state Deal 10"; echo "wait-state Playing 60"
      if (( i == EARLY || i == DEALS )); then echo "wait 0.5"; echo "screenshot $work/deal$i.png"; fi
    done
    echo "wait 1"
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
        "wait-panel newgame 20" "wait 1" "tap LiveGame" "wait-state Playing 30" >>"$work/rounds.txt"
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
