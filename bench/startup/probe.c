/*
 * Launches a program under the current X display and watches its first top-level window with the
 * DAMAGE extension. Prints one line of numbers (milliseconds from the launch):
 *   map first settled cpu_ms rss_kib idle_cpu_pct width height idle_rss_kib quiet_cpu_ms frames draw_cpu_ms
 * map: the window is mapped; first: the first picture that is not a single colour; settled: the
 * last change bigger than a caret or a clock (more than 0.2 % of the pixels); cpu_ms and rss_kib
 * are the process's at that moment; idle_cpu_pct is its share of one core over --idle-ms, measured
 * from --idle-after-ms past the settled moment; idle_rss_kib is the RSS at the end of that.
 * quiet_cpu_ms is the process's CPU once the screen has been quiet (no change bigger than a caret) for
 * --quiet-ms, frames the damage reports until then (about one a presented frame), and draw_cpu_ms the
 * part of quiet_cpu_ms spent in Mesa's llvmpipe threads: rasterising, for a GL program.
 * Built by bench/startup.sh: cc -O2 probe.c -lX11 -lXdamage -lXfixes.
 */
#define _GNU_SOURCE
#include <X11/Xatom.h>
#include <X11/Xlib.h>
#include <X11/Xutil.h>
#include <X11/extensions/Xdamage.h>
#include <dirent.h>
#include <signal.h>
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/select.h>
#include <sys/wait.h>
#include <time.h>
#include <unistd.h>

static double now_ms(void) {
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return t.tv_sec * 1e3 + t.tv_nsec / 1e6;
}

static double cpu_ms(pid_t pid) {
    char path[64], buf[2048];
    snprintf(path, sizeof path, "/proc/%d/stat", pid);
    FILE *f = fopen(path, "r");
    if (!f) return -1;
    size_t n = fread(buf, 1, sizeof buf - 1, f);
    fclose(f);
    buf[n] = 0;
    char *p = strrchr(buf, ')');
    if (!p) return -1;
    unsigned long utime = 0, stime = 0;
    /* fields after the name: state(3) ... utime(14) stime(15) */
    int field = 2;
    for (char *tok = strtok(p + 1, " "); tok; tok = strtok(NULL, " ")) {
        field++;
        if (field == 14) utime = strtoul(tok, NULL, 10);
        if (field == 15) { stime = strtoul(tok, NULL, 10); break; }
    }
    return (utime + stime) * 1000.0 / sysconf(_SC_CLK_TCK);
}

static double ticks_ms(const char *stat_line) {
    const char *p = strrchr(stat_line, ')');
    if (!p) return -1;
    unsigned long utime = 0, stime = 0;
    int field = 2;
    char copy[2048];
    snprintf(copy, sizeof copy, "%s", p + 1);
    char *save = NULL;
    for (char *tok = strtok_r(copy, " ", &save); tok; tok = strtok_r(NULL, " ", &save)) {
        field++;
        if (field == 14) utime = strtoul(tok, NULL, 10);
        if (field == 15) { stime = strtoul(tok, NULL, 10); break; }
    }
    return (utime + stime) * 1000.0 / sysconf(_SC_CLK_TCK);
}

/* CPU of the process's threads whose name starts with llvmpipe (Mesa's rasteriser threads). */
static double llvmpipe_ms(pid_t pid) {
    char path[320], buf[2048];
    snprintf(path, sizeof path, "/proc/%d/task", pid);
    DIR *dir = opendir(path);
    if (!dir) return -1;
    double total = 0;
    for (struct dirent *e; (e = readdir(dir));) {
        if (e->d_name[0] == '.') continue;
        snprintf(path, sizeof path, "/proc/%d/task/%s/stat", pid, e->d_name);
        FILE *f = fopen(path, "r");
        if (!f) continue;
        size_t n = fread(buf, 1, sizeof buf - 1, f);
        fclose(f);
        buf[n] = 0;
        char *open = strchr(buf, '(');
        if (open && strncmp(open + 1, "llvmpipe", 8) == 0) total += ticks_ms(buf);
    }
    closedir(dir);
    return total;
}

static long rss_kib(pid_t pid) {
    char path[64], line[256];
    snprintf(path, sizeof path, "/proc/%d/status", pid);
    FILE *f = fopen(path, "r");
    if (!f) return -1;
    long kib = -1;
    while (fgets(line, sizeof line, f))
        if (sscanf(line, "VmRSS: %ld", &kib) == 1) break;
    fclose(f);
    return kib;
}

static long window_pid(Display *d, Window w) {
    Atom atom = XInternAtom(d, "_NET_WM_PID", True), type;
    int format;
    unsigned long items, after;
    unsigned char *data = NULL;
    long pid = -1;
    if (atom != None && XGetWindowProperty(d, w, atom, 0, 1, False, XA_CARDINAL, &type, &format, &items, &after, &data) == Success
        && data && items == 1)
        pid = (long)*(unsigned long *)data;
    if (data) XFree(data);
    return pid;
}

static int ignore_errors(Display *d, XErrorEvent *e) { (void)d; (void)e; return 0; }

int main(int argc, char **argv) {
    double quiet = 1500, timeout = 30000, idle = 0, idle_after = 0;
    int i = 1;
    for (; i < argc && strcmp(argv[i], "--") != 0; i += 2) {
        if (i + 1 >= argc) break;
        if (!strcmp(argv[i], "--quiet-ms")) quiet = atof(argv[i + 1]);
        else if (!strcmp(argv[i], "--timeout-ms")) timeout = atof(argv[i + 1]);
        else if (!strcmp(argv[i], "--idle-ms")) idle = atof(argv[i + 1]);
        else if (!strcmp(argv[i], "--idle-after-ms")) idle_after = atof(argv[i + 1]);
    }
    if (i >= argc - 1) { fprintf(stderr, "usage: probe [--quiet-ms N] [--timeout-ms N] [--idle-ms N] [--idle-after-ms N] -- command...\n"); return 2; }
    char **command = argv + i + 1;

    Display *d = XOpenDisplay(NULL);
    if (!d) { fprintf(stderr, "probe: no display\n"); return 1; }
    int damage_event, damage_error;
    if (!XDamageQueryExtension(d, &damage_event, &damage_error)) { fprintf(stderr, "probe: no DAMAGE\n"); return 1; }
    XSetErrorHandler(ignore_errors);
    Window root = DefaultRootWindow(d);
    XSelectInput(d, root, SubstructureNotifyMask);
    XSync(d, False);

    double t0 = now_ms();
    pid_t pid = fork();
    if (pid == 0) {
        execvp(command[0], command);
        perror("probe: exec");
        _exit(127);
    }

    Window win = None;
    int width = 0, height = 0;
    double map = -1, first = -1, settled = -1, dirty_at = -1, last_grab = -1;
    double settled_cpu = -1;
    long settled_rss = -1;
    uint32_t *previous = NULL;
    size_t pixels = 0;
    int fd = ConnectionNumber(d), status, exited = 0;
    long frames = 0;

    for (;;) {
        double t = now_ms();
        if (waitpid(pid, &status, WNOHANG) == pid) { exited = 1; break; }
        if (t - t0 > timeout) break;
        if (first >= 0 && t - t0 - settled > quiet && dirty_at < 0) break;

        while (XPending(d)) {
            XEvent e;
            XNextEvent(d, &e);
            if (e.type == MapNotify && win == None && e.xmap.event == root) {
                XWindowAttributes a;
                if (!XGetWindowAttributes(d, e.xmap.window, &a) || a.width < 200 || a.height < 200) continue;
                long owner = window_pid(d, e.xmap.window);
                if (owner >= 0 && owner != pid) continue;
                win = e.xmap.window;
                width = a.width;
                height = a.height;
                map = now_ms() - t0;
                XSelectInput(d, win, StructureNotifyMask);
                XDamageCreate(d, win, XDamageReportNonEmpty);
                dirty_at = now_ms();
            } else if (e.type == ConfigureNotify && e.xconfigure.window == win) {
                width = e.xconfigure.width;
                height = e.xconfigure.height;
                dirty_at = dirty_at < 0 ? now_ms() : dirty_at;
            } else if (e.type == damage_event + XDamageNotify) {
                XDamageNotifyEvent *de = (XDamageNotifyEvent *)&e;
                XDamageSubtract(d, de->damage, None, None);
                frames++;
                if (dirty_at < 0) dirty_at = now_ms();
            }
        }

        t = now_ms();
        if (win != None && dirty_at >= 0 && t - last_grab >= 15) {
            XImage *img = XGetImage(d, win, 0, 0, width, height, AllPlanes, ZPixmap);
            last_grab = t;
            double at = dirty_at - t0;
            dirty_at = -1;
            if (img && img->bits_per_pixel == 32) {
                size_t n = (size_t)width * height;
                uint32_t *px = malloc(n * 4);
                for (int y = 0; y < height; y++)
                    memcpy(px + (size_t)y * width, img->data + (size_t)y * img->bytes_per_line, (size_t)width * 4);
                int uniform = 1;
                for (size_t k = 1; k < n && uniform; k++)
                    if ((px[k] & 0xffffff) != (px[0] & 0xffffff)) uniform = 0;
                size_t changed = 0;
                if (previous && pixels == n) {
                    for (size_t k = 0; k < n; k++)
                        if ((px[k] & 0xffffff) != (previous[k] & 0xffffff)) changed++;
                } else {
                    changed = n;
                }
                if (!uniform && first < 0) first = at;
                if (first >= 0 && changed * 500 > n) {
                    settled = at;
                    settled_cpu = cpu_ms(pid);
                    settled_rss = rss_kib(pid);
                }
                free(previous);
                previous = px;
                pixels = n;
            }
            if (img) XDestroyImage(img);
        }

        fd_set set;
        FD_ZERO(&set);
        FD_SET(fd, &set);
        struct timeval tv = {0, 5000};
        select(fd + 1, &set, NULL, NULL, &tv);
    }

    double quiet_cpu = exited ? -1 : cpu_ms(pid), draw_cpu = exited ? -1 : llvmpipe_ms(pid);
    double idle_pct = -1;
    long idle_rss = -1;
    if (!exited && first >= 0 && idle > 0) {
        double wait = idle_after - (now_ms() - t0 - settled);
        if (wait > 0) usleep((useconds_t)(wait * 1000));
        double c0 = cpu_ms(pid), i0 = now_ms();
        usleep((useconds_t)(idle * 1000));
        idle_pct = 100.0 * (cpu_ms(pid) - c0) / (now_ms() - i0);
        idle_rss = rss_kib(pid);
    }
    if (!exited) {
        kill(pid, SIGTERM);
        for (int k = 0; k < 100 && waitpid(pid, &status, WNOHANG) != pid; k++) usleep(20000);
        if (waitpid(pid, &status, WNOHANG) == 0) { kill(pid, SIGKILL); waitpid(pid, &status, 0); }
    }
    printf("%.0f %.0f %.0f %.0f %ld %.2f %d %d %ld %.0f %ld %.0f\n", map, first, settled, settled_cpu, settled_rss, idle_pct, width, height,
           idle_rss, quiet_cpu, frames, draw_cpu);
    return first >= 0 ? 0 : 1;
}
