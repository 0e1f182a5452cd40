using Quorvel.Engine.Components;

namespace Quorvel.Engine.Animation;

/// <summary>
/// Plays a model's animation clips by name, looping until stopped or replaced. Clips are listed in file order.
/// Stopping holds the pose where it is; playing the stopped clip again resumes it, another clip starts from its
/// beginning. Nothing plays until asked.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly List<AnimationClip> clips = new();
    private AnimationClip? current;
    private bool playing;
    private float time;

    public IReadOnlyList<AnimationClip> Clips => clips;

    public bool IsPlaying => playing;

    /// <summary>The clip that is playing, or null while stopped.</summary>
    public string? CurrentClip => playing ? current?.Name : null;

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime => time;

    public void AddClip(AnimationClip clip) => clips.Add(clip);

    public bool Play(string name)
    {
        var clip = clips.FirstOrDefault(c => c.Name == name);
        if (clip is null)
        {
            Log.Warning($"No animation named '{name}' on '{GameObject.Name}'.");
            return false;
        }

        if (clip != current)
        {
            current = clip;
            time = 0f;
            clip.Sample(0f);
        }

        playing = true;
        return true;
    }

    /// <summary>Stops where the animation stands; the model keeps its last pose.</summary>
    public void Stop() => playing = false;

    protected internal override void Update()
    {
        if (!playing || current is null)
        {
            return;
        }

        time += Time.DeltaTime;

        // A clip of no length holds its one pose.
        time = current.Length > 0f ? time % current.Length : 0f;
        current.Sample(time);
    }
}
