namespace Engine.Animation;

/// <summary>
/// A call made when playback passes <see cref="time"/> (seconds into the clip): the method named
/// <see cref="functionName"/> runs on every enabled behaviour of the animator's object that has it. A method
/// with one parameter receives the float, int or string parameter, or the event itself, by its type.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    public float time;
    public string functionName = "";
    public float floatParameter;
    public int intParameter;
    public string stringParameter = "";
}
