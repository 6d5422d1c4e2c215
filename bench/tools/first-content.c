/* Launches a program and watches its window from outside, as the X server shows it: prints the milliseconds from
 * the launch until the window is mapped and until its content is first not black (any pixel of a 24 x 24 grid over
 * the window brighter than black).
 *
 *   cc -O2 -o first-content first-content.c -lX11
 *   first-content TITLE TIMEOUT_MS PROGRAM [ARGS...]
 *
 * Prints "mapped: N ms" and "content: N ms" (or "content: none" at the timeout), then ends the program. */
#define _GNU_SOURCE
#include <X11/Xlib.h>
#include <X11/Xutil.h>
#include <signal.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/wait.h>
#include <time.h>
#include <unistd.h>

static double now_ms(void) {
  struct timespec t;
  clock_gettime(CLOCK_MONOTONIC, &t);
  return t.tv_sec * 1e3 + t.tv_nsec / 1e6;
}

static int ignore(Display *d, XErrorEvent *e) { (void)d; (void)e; return 0; }

static Window find(Display *d, Window w, const char *title) {
  char *name = NULL;
  if (XFetchName(d, w, &name) && name) {
    int same = strcmp(name, title) == 0;
    XFree(name);
    if (same) {
      XWindowAttributes a;
      if (XGetWindowAttributes(d, w, &a) && a.map_state == IsViewable) return w;
    }
  }
  Window root, parent, *kids = NULL;
  unsigned int n = 0;
  if (!XQueryTree(d, w, &root, &parent, &kids, &n)) return 0;
  Window found = 0;
  for (unsigned int i = 0; i < n && !found; i++) found = find(d, kids[i], title);
  if (kids) XFree(kids);
  return found;
}

int main(int argc, char **argv) {
  if (argc < 4) { fprintf(stderr, "usage: first-content TITLE TIMEOUT_MS PROGRAM [ARGS...]\n"); return 2; }
  const char *title = argv[1];
  double timeout = atof(argv[2]);
  Display *d = XOpenDisplay(NULL);
  if (!d) { fprintf(stderr, "first-content: no X display\n"); return 2; }
  XSetErrorHandler(ignore);
  double t0 = now_ms();
  pid_t child = fork();
  if (child == 0) { execvp(argv[3], argv + 3); _exit(127); }
  Window w = 0;
  double mapped = -1, content = -1;
  while (now_ms() - t0 < timeout && content < 0) {
    if (!w) {
      w = find(d, DefaultRootWindow(d), title);
      if (w) mapped = now_ms() - t0;
    }
    if (w) {
      XWindowAttributes a;
      if (XGetWindowAttributes(d, w, &a) && a.width > 0 && a.height > 0) {
        XImage *img = XGetImage(d, w, 0, 0, a.width, a.height, AllPlanes, ZPixmap);
        if (img) {
          for (int gy = 0; gy < 24 && content < 0; gy++)
            for (int gx = 0; gx < 24 && content < 0; gx++) {
              unsigned long p = XGetPixel(img, (gx * 2 + 1) * a.width / 48, (gy * 2 + 1) * a.height / 48);
              if ((p & 0xffffff) != 0) content = now_ms() - t0;
            }
          XDestroyImage(img);
        }
      }
    }
    usleep(1000);
  }
  if (mapped >= 0) printf("mapped: %.0f ms\n", mapped); else printf("mapped: none\n");
  if (content >= 0) printf("content: %.0f ms\n", content); else printf("content: none\n");
  fflush(stdout);
  kill(child, SIGTERM);
  waitpid(child, NULL, 0);
  return 0;
}
