namespace Quorvel.Viewer.Platform;

/// <summary>One video being written.</summary>
public interface IVideoRecorder
{
    /// <summary>Why the recorder stopped by itself (the disk full, the encoder gone); null while it works.</summary>
    string? Failure { get; }

    /// <summary>Frames taken for the video so far.</summary>
    int FramesTaken { get; }

    /// <summary>Frames already handed to the encoder, of <see cref="FramesTaken"/>.</summary>
    int FramesWritten { get; }

    /// <summary>Finishes the file off the main thread; gives its path, or fails with a reason fit for the user.</summary>
    Task<string> FinishWriting();
}
