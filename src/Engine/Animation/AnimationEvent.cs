namespace Waketrail.Engine.Animation;

/// <summary>
/// A call at a time of a clip: the method named <see cref="FunctionName"/> on every behaviour of the animated object
/// (like a named message), with no argument or an int, float or string one. It fires once per pass of the clip,
/// and once per round of a looping clip.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, object? argument = null)
    {
        if (argument is not (null or int or float or string))
            throw new ArgumentException("An animation event argument is an int, a float, a string or none.", nameof(argument));
        Time = Math.Max(0f, time);
        FunctionName = functionName;
        Argument = argument;
    }

    public float Time { get; }

    public string FunctionName { get; }

    /// <summary>The argument, boxed once here so that firing the event allocates nothing.</summary>
    public object? Argument { get; }

    public int IntParameter => Argument is int i ? i : 0;
    public float FloatParameter => Argument is float f ? f : 0f;
    public string StringParameter => Argument as string ?? string.Empty;
}
