using OpenCvSharp;

namespace Quorvel.Viewer.Tracking;

/// <summary>
/// A minimum-output-sum-of-squared-error correlation filter following one box through BGR frames. The box keeps
/// the detected position but is rounded up to sizes the DFT handles fast, so the first update may grow it
/// (128 × 185 becomes 128 × 192); a face leaving the picture parks the box at the edge rather than failing.
/// </summary>
public sealed class MosseTracker : IDisposable
{
    /// <summary>Share of each new frame's filter in the running one.</summary>
    public const double LearningRate = 0.2;

    /// <summary>Peak-to-sidelobe ratio under which an update counts as lost.</summary>
    public const double PsrThreshold = 5.7;

    private const double Epsilon = 1e-5;

    // A patch whose log values spread less than this is flat: its correlation peak is only the window's shape.
    private const double FlatSpread = 1e-3;

    // The start warps widen the first filter. They are drawn in turn from OpenCV's generator with its seed: OpenCV
    // seeds afresh for each, so its eight are one and the same warp, which leaves its boxes about 3 px off the face.
    private const ulong WarpSeed = 8031965;
    private const int StartWarps = 8;

    private readonly Mat goalSpectrum = new();
    private readonly Mat hanning = new();
    private readonly Mat a = new();
    private readonly Mat b = new();
    private readonly Mat filter = new();
    private readonly Mat patch = new();
    private readonly Mat gray = new();
    private readonly Mat weighted = new();
    private readonly Mat spectrum = new();
    private readonly Mat product = new();
    private readonly Mat response = new();
    private Point2d center;
    private Size size;
    private bool started;

    /// <summary>Starts on <paramref name="box"/> in a BGR (or grey) 8-bit frame; false for an empty or wholly outside box.</summary>
    public bool Init(Mat image, Rect2d box)
    {
        if (!(box.Width >= 1 && box.Height >= 1) || box.X >= image.Cols || box.Y >= image.Rows || box.X + box.Width <= 0 || box.Y + box.Height <= 0)
        {
            return false;
        }

        var w = Cv2.GetOptimalDFTSize((int)box.Width);
        var h = Cv2.GetOptimalDFTSize((int)box.Height);
        var x1 = (int)Math.Floor((2 * box.X + box.Width - w) / 2);
        var y1 = (int)Math.Floor((2 * box.Y + box.Height - h) / 2);
        center = new Point2d(x1 + w / 2, y1 + h / 2);
        size = new Size(w, h);
        Cv2.CreateHanningWindow(hanning, size, MatType.CV_32F);
        MakeGoal(w, h);

        // The start patch comes from the whole picture in grey (updates turn only their patch grey).
        using var window = new Mat();
        using (var grey = new Mat())
        {
            if (image.Channels() == 1)
            {
                image.CopyTo(grey);
            }
            else
            {
                Cv2.CvtColor(image, grey, ColorConversionCodes.BGR2GRAY);
            }

            Cv2.GetRectSubPix(grey, size, new Point2f((float)center.X, (float)center.Y), window);
        }
        a.Create(goalSpectrum.Size(), goalSpectrum.Type());
        b.Create(goalSpectrum.Size(), goalSpectrum.Type());
        a.SetTo(Scalar.All(0));
        b.SetTo(Scalar.All(0));
        using var warped = new Mat();
        using var warpedSpectrum = new Mat();
        var random = new SeededRandom(WarpSeed);
        for (var i = 0; i < StartWarps; i++)
        {
            RandomWarp(window, warped, random);
            PreProcess(warped, weighted);
            Cv2.Dft(weighted, warpedSpectrum);
            Cv2.MulSpectrums(goalSpectrum, warpedSpectrum, product, DftFlags.None, conjB: true);
            Cv2.Add(a, product, a);
            Cv2.MulSpectrums(warpedSpectrum, warpedSpectrum, product, DftFlags.None, conjB: true);
            Cv2.Add(b, product, b);
        }

        DivideSpectra(a, b, filter);
        started = true;
        return true;
    }

    /// <summary>Follows the box into the next frame; false (box unchanged) when the peak is too weak to trust.</summary>
    public bool Update(Mat image, ref Rect2d box)
    {
        if (!started)
        {
            return false;
        }

        GrayPatch(image, gray);
        var spread = PreProcess(gray, weighted);
        var psr = Correlate(weighted, out var dx, out var dy);
        if (!(spread > FlatSpread) || !(psr >= PsrThreshold))
        {
            return false;
        }

        center = new Point2d(center.X + dx, center.Y + dy);
        GrayPatch(image, gray);
        PreProcess(gray, weighted);
        Cv2.Dft(weighted, spectrum);
        Blend(a, goalSpectrum, spectrum);
        Blend(b, spectrum, spectrum);
        DivideSpectra(a, b, filter);
        box = new Rect2d(center.X - 0.5 * size.Width, center.Y - 0.5 * size.Height, size.Width, size.Height);
        return true;
    }

    public void Dispose()
    {
        foreach (var m in new[] { goalSpectrum, hanning, a, b, filter, patch, gray, weighted, spectrum, product, response })
        {
            m.Dispose();
        }
    }

    private void MakeGoal(int w, int h)
    {
        using var goal = new Mat(h, w, MatType.CV_32F, Scalar.All(0));
        goal.Set(h / 2, w / 2, 1f);
        Cv2.GaussianBlur(goal, goal, new Size(0, 0), 2.0);
        Cv2.MinMaxLoc(goal, out _, out double max);
        Cv2.Divide(goal, Scalar.All(max), goal);
        Cv2.Dft(goal, goalSpectrum);
    }

    /// <summary>The box's patch, sub-pixel placed with the border repeated, as one grey channel.</summary>
    private void GrayPatch(Mat image, Mat destination)
    {
        Cv2.GetRectSubPix(image, size, new Point2f((float)center.X, (float)center.Y), patch);
        if (patch.Channels() == 1)
        {
            patch.CopyTo(destination);
        }
        else
        {
            Cv2.CvtColor(patch, destination, ColorConversionCodes.BGR2GRAY);
        }
    }

    /// <summary>
    /// Log, zero mean, unit spread, and the Hanning window, so lighting and edges weigh little; from the 8-bit
    /// patch into <paramref name="result"/>. Returns the spread before the scaling.
    /// </summary>
    private double PreProcess(Mat window, Mat result)
    {
        window.ConvertTo(result, MatType.CV_32F, 1, 1);
        Cv2.Log(result, result);
        Cv2.MeanStdDev(result, out var mean, out var deviation);
        result.ConvertTo(result, MatType.CV_32F, 1.0 / (deviation.Val0 + Epsilon), -mean.Val0 / (deviation.Val0 + Epsilon));
        Cv2.Multiply(result, hanning, result);
        return deviation.Val0;
    }

    /// <summary>The peak's offset from the patch centre and its peak-to-sidelobe ratio (0 on a flat picture).</summary>
    private double Correlate(Mat window, out int dx, out int dy)
    {
        Cv2.Dft(window, spectrum);
        Cv2.MulSpectrums(spectrum, filter, product, DftFlags.None, conjB: true);
        Cv2.Idft(product, response, DftFlags.Scale | DftFlags.RealOutput);
        Cv2.MinMaxLoc(response, out _, out double max, out _, out Point peak);
        dx = peak.X - response.Width / 2;
        dy = peak.Y - response.Height / 2;
        Cv2.MeanStdDev(response, out var mean, out var deviation);
        return (max - mean.Val0) / (deviation.Val0 + Epsilon);
    }

    /// <summary>running = running × (1 − rate) + (x × conj(y)) × rate.</summary>
    private void Blend(Mat running, Mat x, Mat y)
    {
        Cv2.MulSpectrums(x, y, product, DftFlags.None, conjB: true);
        Cv2.AddWeighted(running, 1 - LearningRate, product, LearningRate, 0, running);
    }

    /// <summary>
    /// conj(numerator / denominator) for spectra in OpenCV's packed (CCS) layout whose denominator is real, as a
    /// sum of spectra times their own conjugates is; 0 where the denominator is 0. The packed layout keeps the DFTs
    /// at a quarter of the full complex form's cost. The first column (and the last, for an even width) holds
    /// real values packed down the column; the other columns pair a real and an imaginary part along the row.
    /// </summary>
    private static unsafe void DivideSpectra(Mat numerator, Mat denominator, Mat result)
    {
        result.Create(numerator.Size(), numerator.Type());
        int rows = numerator.Rows, cols = numerator.Cols;
        var n = (float*)numerator.DataPointer;
        var d = (float*)denominator.DataPointer;
        var r = (float*)result.DataPointer;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                var i = y * cols + x;
                int real;
                bool imaginary;
                if (x == 0 || (cols % 2 == 0 && x == cols - 1))
                {
                    var lone = y == 0 || (rows % 2 == 0 && y == rows - 1);
                    imaginary = !lone && y % 2 == 0;
                    real = imaginary ? i - cols : i;
                }
                else
                {
                    imaginary = x % 2 == 0;
                    real = imaginary ? i - 1 : i;
                }

                var b = d[real];
                r[i] = b == 0 ? 0 : (imaginary ? -n[i] : n[i]) / b;
            }
        }
    }

    /// <summary>
    /// A small random rotation and shear about the patch centre, as OpenCV's tracker makes it: bicubic, with a
    /// black border (its call passes the mirrored-border code where the interpolation goes).
    /// </summary>
    private static void RandomWarp(Mat source, Mat destination, SeededRandom random)
    {
        const double spread = 0.1;
        var angle = random.Uniform(-spread, spread);
        var (c, s) = (Math.Cos(angle), Math.Sin(angle));
        var m00 = (float)(c + random.Uniform(-spread, spread));
        var m01 = (float)(-s + random.Uniform(-spread, spread));
        var m10 = (float)(s + random.Uniform(-spread, spread));
        var m11 = (float)(c + random.Uniform(-spread, spread));
        float cx = source.Cols / 2, cy = source.Rows / 2;
        using var warp = Mat.FromPixelData(2, 3, MatType.CV_32F, new[] { m00, m01, cx - (m00 * cx + m01 * cy), m10, m11, cy - (m10 * cx + m11 * cy) });
        Cv2.WarpAffine(source, destination, warp, source.Size(), InterpolationFlags.Cubic, BorderTypes.Constant);
    }
}
