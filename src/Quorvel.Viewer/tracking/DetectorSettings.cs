using OpenCvSharp;

namespace Quorvel.Viewer.Tracking;

/// <summary>The detector's tuning as it stood when a frame was handed to the worker.</summary>
public sealed record DetectorSettings(float ConfThreshold, float NmsThreshold, float Scale, Scalar Mean, bool SwapRB, int InpWidth, int InpHeight, float Alpha, float Beta);
