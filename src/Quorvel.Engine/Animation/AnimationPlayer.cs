using Quorvel.Engine.Components;

namespace Quorvel.Engine.Animation;

/// <summary>
/// Plays a model's animation clips by name, looping, from the start. Clips are listed in file order.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly List<AnimationClip> clips = new();
    private AnimationClip? playing;
    private float time;

    public IReadOnlyList<AnimationClip> Clips => clips;

    public bool IsPlaying => playing is not null;

    public string? CurrentClip => playing?.Name;

    public void AddClip(AnimationClip clip) => clips.Add(clip);

    public bool Play(string name)
    {
        var clip = clips.FirstOrDefault(c => c.Name == name);
        if (clip is null)
        {
            Log.Warning($"No animation named '{name}' on '{GameObject.Name}'.");
            return false;
        }

        playing = clip;
        time = 0f;
        clip.Sample(0f);
        return true;
    }

    /// <summary>Stops where the animation stands; the model keeps its last pose.</summary>
    public void Stop() => playing = null;

    protected internal override void Update()
    {
        if (playing is null)
        {
            return;
        }

        time += Time.DeltaTime;
        if (playing.Length > 0f)
        {
            time %= playing.Length;
        }

        playing.Sample(time);
    }
}
