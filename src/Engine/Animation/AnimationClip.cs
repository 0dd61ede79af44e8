// AnimationClip: a span of time with a loop flag and events. There are no curves: characters are posed by a
// procedural rig from the animator's parameters, so a clip only gives its state a length, a loop and events.
namespace Engine.Animation;

public sealed class AnimationClip
{
    /// <summary>Shortest clip accepted; shorter or invalid lengths are raised to it (with a warning).</summary>
    public const float MinimumLength = 1f / 1000f;

    readonly List<AnimationEvent> eventList = new();
    float clipLength = 1f;

    public AnimationClip(string name, float length, bool isLooping = false)
    {
        this.name = name ?? "";
        this.length = length;
        this.isLooping = isLooping;
    }

    public string name { get; }

    public bool isLooping { get; set; }

    /// <summary>Seconds; values that are not finite and at least <see cref="MinimumLength"/> are refused.</summary>
    public float length
    {
        get => clipLength;
        set
        {
            if (!(value >= MinimumLength) || !float.IsFinite(value))
            {
                Log.Warning($"AnimationClip '{name}': length {value} is not a finite positive time; using {MinimumLength}.");
                value = MinimumLength;
            }
            clipLength = value;
        }
    }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    /// <summary>Adds an event, kept in time order (events at the same time keep the order they were added).</summary>
    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (string.IsNullOrEmpty(animationEvent.functionName))
            throw new ArgumentException($"An event of clip '{name}' has no function name.", nameof(animationEvent));
        if (!float.IsFinite(animationEvent.time))
            throw new ArgumentException($"Event '{animationEvent.functionName}' of clip '{name}' has time {animationEvent.time}.", nameof(animationEvent));
        var index = eventList.Count;
        while (index > 0 && eventList[index - 1].time > animationEvent.time) index--;
        eventList.Insert(index, animationEvent);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public void ClearEvents() => eventList.Clear();
}
