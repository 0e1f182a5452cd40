using System.Runtime.InteropServices;
using Quorvel.Testing;

namespace Quorvel.EndToEnd.Tests;

/// <summary>
/// The viewer's window as the X server shows it right now, for pictures in the middle of a run (the viewer's own
/// screenshot is taken only when it quits). The pixels are read straight from the server, a few milliseconds a
/// picture, so a test can look as often as a wait for a change needs.
/// </summary>
public static class ScreenGrab
{
    public static bool Available => XInput.Available;

    public static Screenshot Window() => Window(XInput.WindowGeometry());

    /// <summary>The picture at a place of the screen known to be the window's, for grabs one after another.</summary>
    public static Screenshot Window((int X, int Y, int Width, int Height) geometry) =>
        new(geometry.Width, geometry.Height, Read(geometry.X, geometry.Y, geometry.Width, geometry.Height));

    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;

    // One connection for the test run: the display does not change under it.
    private static readonly Lazy<IntPtr> Display = new(() =>
    {
        var display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "The X display could not be opened: " + Environment.GetEnvironmentVariable("DISPLAY"));
        return display;
    });

    // The screen's pixels in the rectangle, as red, green and blue bytes row after row from the top left.
    private static byte[] Read(int x, int y, int width, int height)
    {
        var image = XGetImage(Display.Value, XDefaultRootWindow(Display.Value), x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        Assert.True(image != IntPtr.Zero, $"The X server gave no picture of {width}x{height} at ({x}, {y}).");
        try
        {
            // XImage: int width, height, xoffset, format; char* data; int byte_order, bitmap_unit, bitmap_bit_order,
            // bitmap_pad, depth, bytes_per_line, bits_per_pixel; unsigned long red_mask, green_mask, blue_mask.
            var data = Marshal.ReadIntPtr(image, 16);
            var bytesPerLine = Marshal.ReadInt32(image, 44);
            var bitsPerPixel = Marshal.ReadInt32(image, 48);
            var masks = (Marshal.ReadInt64(image, 56), Marshal.ReadInt64(image, 64), Marshal.ReadInt64(image, 72));
            Assert.True(bitsPerPixel == 32 && masks == (0xFF0000, 0xFF00, 0xFF), $"The screen's pixels are {bitsPerPixel} bits with masks {masks}; a 24-bit Xvfb screen is expected.");

            var row = new byte[bytesPerLine];
            var rgb = new byte[width * height * 3];
            for (var line = 0; line < height; line++)
            {
                Marshal.Copy(data + line * bytesPerLine, row, 0, bytesPerLine);
                for (var column = 0; column < width; column++)
                {
                    var (from, to) = (column * 4, (line * width + column) * 3);
                    (rgb[to], rgb[to + 1], rgb[to + 2]) = (row[from + 2], row[from + 1], row[from]);
                }
            }

            return rgb;
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(X11)]
    private static extern int XDestroyImage(IntPtr image);
}
