using StreetChase.Engine;

namespace StreetChase.TestSupport;

/// <summary>One answer of a scripted activity method: a text message to a scene object's method.</summary>
public sealed class ActivityReply
{
    public required string ObjectName { get; init; }
    public required string Method { get; init; }
    /// <summary>The text, made from the call's arguments.</summary>
    public required Func<int[], string> Text { get; init; }
    /// <summary>Unscaled seconds before it is delivered (used when DelayFrames is 0).</summary>
    public float DelaySeconds { get; internal set; }
    /// <summary>Frames before it is delivered; 0 means the delay is in seconds.</summary>
    public int DelayFrames { get; internal set; } = 1;
    /// <summary>How many identical copies arrive (the real layer sometimes answers twice).</summary>
    public int Copies { get; internal set; } = 1;
}

/// <summary>What a scripted activity does when one of its methods is called.</summary>
public sealed class ActivityRule
{
    readonly List<ActivityReply> replies = new();

    internal ActivityRule(string method) => Method = method;

    public string Method { get; }
    public IReadOnlyList<ActivityReply> Replies => replies;
    /// <summary>The result of a text call; null gives "".</summary>
    public string? TextResult { get; private set; }
    /// <summary>When set, the call throws an <see cref="ActivityCallException"/> with this message.</summary>
    public string? Failure { get; private set; }
    /// <summary>How often the method was called.</summary>
    public int CallCount { get; internal set; }

    /// <summary>Adds an answer, delivered at the next frame's start unless a delay follows.</summary>
    public ActivityRule Reply(string objectName, string method, string text) => Reply(objectName, method, _ => text);

    public ActivityRule Reply(string objectName, string method, Func<int[], string> text)
    {
        replies.Add(new ActivityReply { ObjectName = objectName, Method = method, Text = text });
        return this;
    }

    /// <summary>Delays the last added answer by unscaled seconds.</summary>
    public ActivityRule AfterSeconds(float seconds)
    {
        var r = Last();
        r.DelaySeconds = Math.Max(0, seconds);
        r.DelayFrames = 0;
        return this;
    }

    /// <summary>Delays the last added answer by frames (at least 1).</summary>
    public ActivityRule AfterFrames(int frames)
    {
        var r = Last();
        r.DelayFrames = Math.Max(1, frames);
        r.DelaySeconds = 0;
        return this;
    }

    /// <summary>Sends the last added answer that many times.</summary>
    public ActivityRule Copies(int copies)
    {
        Last().Copies = Math.Max(1, copies);
        return this;
    }

    /// <summary>Drops every answer: the call is taken and nothing comes back.</summary>
    public ActivityRule NoReply()
    {
        replies.Clear();
        return this;
    }

    public ActivityRule Returns(string text)
    {
        TextResult = text;
        return this;
    }

    public ActivityRule Throws(string message)
    {
        Failure = message;
        return this;
    }

    /// <summary>The call fails no more.</summary>
    public ActivityRule Succeeds()
    {
        Failure = null;
        return this;
    }

    ActivityReply Last() => replies.Count > 0 ? replies[^1] : throw new InvalidOperationException($"'{Method}' has no reply to adjust; add one with Reply first");
}

/// <summary>
/// The default activity stand-in: per method a rule of answers, a text result or a failure.
/// A method without a rule takes the call and does nothing (a text call gives "").
/// </summary>
public sealed class ScriptedActivity : IActivityStandIn
{
    readonly Dictionary<string, ActivityRule> rules = new(StringComparer.Ordinal);

    /// <summary>The rule of a method, made empty on first use.</summary>
    public ActivityRule On(string method)
    {
        if (!rules.TryGetValue(method, out var r)) rules[method] = r = new ActivityRule(method);
        return r;
    }

    public bool HasRule(string method) => rules.ContainsKey(method);
    public void Remove(string method) => rules.Remove(method);
    public void Clear() => rules.Clear();

    public void Call(PlatformBridge bridge, string method, int[] args) => Run(bridge, method, args);

    public string? CallText(PlatformBridge bridge, string method, int[] args) => Run(bridge, method, args)?.TextResult ?? "";

    ActivityRule? Run(PlatformBridge bridge, string method, int[] args)
    {
        if (!rules.TryGetValue(method, out var rule)) return null;
        rule.CallCount++;
        if (rule.Failure != null) throw new ActivityCallException(rule.Failure);
        foreach (var reply in rule.Replies)
        {
            string text = reply.Text(args) ?? "";
            for (int i = 0; i < reply.Copies; i++)
            {
                if (reply.DelayFrames > 0) bridge.SendMessageToObjectAfterFrames(reply.ObjectName, reply.Method, text, reply.DelayFrames);
                else bridge.SendMessageToObjectAfterSeconds(reply.ObjectName, reply.Method, text, reply.DelaySeconds);
            }
        }
        return rule;
    }
}

public static class ScriptedActivityExtensions
{
    /// <summary>The bridge's scripted activity; one is set first when the bridge has none.</summary>
    public static ScriptedActivity Script(this PlatformBridge bridge)
    {
        if (bridge.Activity is ScriptedActivity s) return s;
        if (bridge.Activity != null) throw new InvalidOperationException("the bridge has another activity stand-in");
        var made = new ScriptedActivity();
        bridge.Activity = made;
        return made;
    }
}
