namespace Quorvel.Viewer.Platform;

/// <summary>The reports of one load; each is optional and each is called on the main thread.</summary>
public sealed record ModelLoadCallbacks
{
    /// <summary>The model's scene objects exist.</summary>
    public Action<ModelLoadContext>? OnLoad { get; init; }

    /// <summary>The model's materials and textures are in place; always right after <see cref="OnLoad"/>.</summary>
    public Action<ModelLoadContext>? OnMaterialsLoad { get; init; }

    /// <summary>Progress from 0 to 1, never decreasing.</summary>
    public Action<ModelLoadContext, float>? OnProgress { get; init; }

    /// <summary>The load failed; the error's inner exception says why.</summary>
    public Action<ModelLoadError>? OnError { get; init; }

    /// <summary>The picker closed: true when a file was picked and its load begins.</summary>
    public Action<bool>? OnBeginLoad { get; init; }

    /// <summary>
    /// There is no system picker (none installed, it would not start, or it ended with an error), with the reason;
    /// it stands in for <see cref="OnBeginLoad"/>, which then does not come. Without it such a failure reads as a cancel.
    /// </summary>
    public Action<string>? OnPickerUnavailable { get; init; }
}
