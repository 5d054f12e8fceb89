/*
 * Preloaded into a window program under Xvfb: notes every picture software GL sends to the X
 * server, and whether it shows anything but one colour. Mesa's software GL presents each frame
 * with XShmPutImage (or XPutImage without shared memory), so these calls are the frames as drawn.
 * A frame may be presented in several rectangles, each its own put: puts to the window less than
 * a millisecond apart are one frame (at 60 frames a second, frames are 16 ms apart).
 * Each line of $FRAME_LOG: <CLOCK_REALTIME ns> <1 when the picture has two colours or more, else 0>.
 * Built by run.sh: cc -shared -fPIC -O2 -o frames.so frames.c -ldl
 */
#define _GNU_SOURCE
#include <X11/Xlib.h>
#include <X11/extensions/XShm.h>
#include <dlfcn.h>
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

static FILE *out;
static int seen_picture;
static Drawable window;
static long long last_put_ns;

#define SAME_FRAME_NS 1000000LL

/* Only the first non-blank picture is looked at closely; after that a frame is just counted. */
static int shows_something(const XImage *image)
{
    if (image->bits_per_pixel != 32 || image->data == NULL) {
        return 1;
    }

    const uint32_t first = *(const uint32_t *)image->data & 0xFFFFFF;
    for (int y = 0; y < image->height; y += 3) {
        const uint32_t *row = (const uint32_t *)(image->data + ((size_t)y * image->bytes_per_line));
        for (int x = 0; x < image->width; x += 3) {
            if ((row[x] & 0xFFFFFF) != first) {
                return 1;
            }
        }
    }

    return 0;
}

static long long now_ns(void)
{
    struct timespec now;
    clock_gettime(CLOCK_REALTIME, &now);
    return (long long)now.tv_sec * 1000000000LL + now.tv_nsec;
}

/* The window is where the first large picture goes; small images elsewhere are cursors and icons. */
static void note(Drawable d, const XImage *image, unsigned int width, unsigned int height)
{
    if (window == 0 && width >= 64 && height >= 64) {
        window = d;
    }

    if (window == 0 || d != window) {
        return;
    }

    const long long ns = now_ns();
    const int same_frame = last_put_ns != 0 && ns - last_put_ns < SAME_FRAME_NS;
    last_put_ns = ns;
    if (same_frame) {
        return;
    }

    if (out == NULL) {
        const char *path = getenv("FRAME_LOG");
        out = fopen(path != NULL ? path : "/dev/null", "w");
        if (out == NULL) {
            return;
        }
    }

    if (!seen_picture) {
        seen_picture = shows_something(image);
    }

    fprintf(out, "%lld %d\n", ns, seen_picture);
    fflush(out);
}

/* GLFW and Mesa load the X libraries privately, so the real calls are found in them by name. */
static void *real(const char *library, const char *name)
{
    void *handle = dlopen(library, RTLD_LAZY | RTLD_NOLOAD);
    void *found = handle != NULL ? dlsym(handle, name) : NULL;
    if (found == NULL) {
        fprintf(stderr, "frames.so: %s not found in %s\n", name, library);
        abort();
    }

    return found;
}

int XPutImage(Display *display, Drawable d, GC gc, XImage *image, int src_x, int src_y, int dest_x, int dest_y,
              unsigned int width, unsigned int height)
{
    static int (*put)(Display *, Drawable, GC, XImage *, int, int, int, int, unsigned int, unsigned int);
    if (put == NULL) {
        put = real("libX11.so.6", "XPutImage");
    }

    note(d, image, width, height);

    return put(display, d, gc, image, src_x, src_y, dest_x, dest_y, width, height);
}

Bool XShmPutImage(Display *display, Drawable d, GC gc, XImage *image, int src_x, int src_y, int dest_x, int dest_y,
                  unsigned int width, unsigned int height, Bool send_event)
{
    static Bool (*put)(Display *, Drawable, GC, XImage *, int, int, int, int, unsigned int, unsigned int, Bool);
    if (put == NULL) {
        put = real("libXext.so.6", "XShmPutImage");
    }

    note(d, image, width, height);

    return put(display, d, gc, image, src_x, src_y, dest_x, dest_y, width, height, send_event);
}
