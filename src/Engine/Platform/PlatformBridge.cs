namespace StreetChase.Engine;

/// <summary>A call the game made to the phone's activity.</summary>
public sealed record ActivityCall(string Method, int[] Args, int Frame, bool WantsText);

/// <summary>A text message that reached (or missed) a scene object.</summary>
public sealed record BridgeMessage(string ObjectName, string Method, string Text, int Frame, bool Delivered);

/// <summary>The thrown failure of an activity method (the real activity can fail too).</summary>
public sealed class ActivityCallException(string message) : Exception(message);

/// <summary>
/// Stands in for the phone's activity, which runs outside the game. It receives the game's calls
/// and may answer later through the bridge's message queue.
/// </summary>
public interface IActivityStandIn
{
    /// <summary>A void method of the activity. May throw, as the real call can.</summary>
    void Call(PlatformBridge bridge, string method, int[] args);

    /// <summary>A method of the activity that returns text (null counts as "").</summary>
    string? CallText(PlatformBridge bridge, string method, int[] args);
}

/// <summary>
/// The link to the phone's activity (World.Platform): the game calls activity methods by name,
/// and the activity answers with text messages to named scene objects. Messages are delivered at
/// the start of a later frame, never inside the call that caused them.
/// </summary>
public sealed class PlatformBridge
{
    sealed class Pending
    {
        public required string ObjectName, Method, Text;
        public int DueFrame;
        public double DueTime;
    }

    readonly World world;
    readonly List<ActivityCall> calls = new();
    readonly List<Pending> pending = new();
    readonly List<BridgeMessage> messages = new();

    internal PlatformBridge(World world) => this.world = world;

    /// <summary>The activity side; without one every call is taken and does nothing.</summary>
    public IActivityStandIn? Activity { get; set; }

    /// <summary>Every call made, in order.</summary>
    public IReadOnlyList<ActivityCall> Calls => calls;

    /// <summary>Every message taken off the queue, delivered or not, in order.</summary>
    public IReadOnlyList<BridgeMessage> Messages => messages;

    public int PendingMessages => pending.Count;

    /// <summary>Told of each call as it is made, before the activity takes it (a host shows them).</summary>
    public event Action<ActivityCall>? CallMade;

    /// <summary>Told of each message just before it is delivered (or found to have no receiver).</summary>
    public event Action<BridgeMessage>? Delivering;

    public int CallCount(string method) => calls.Count(c => c.Method == method);

    public void ClearLog()
    {
        calls.Clear();
        messages.Clear();
    }

    /// <summary>Calls a void method of the activity with whole-number arguments. A failure of the activity passes to the caller.</summary>
    public void CallActivity(string method, params int[] args)
    {
        args = args == null ? Array.Empty<int>() : (int[])args.Clone();
        var call = new ActivityCall(method ?? "", args, world.Clock.FrameCount, WantsText: false);
        calls.Add(call);
        CallMade?.Invoke(call);
        Activity?.Call(this, method ?? "", args);
    }

    /// <summary>Calls a method of the activity that returns text; "" when it gives nothing.</summary>
    public string CallActivityText(string method, params int[] args)
    {
        args = args == null ? Array.Empty<int>() : (int[])args.Clone();
        var call = new ActivityCall(method ?? "", args, world.Clock.FrameCount, WantsText: true);
        calls.Add(call);
        CallMade?.Invoke(call);
        return Activity?.CallText(this, method ?? "", args) ?? "";
    }

    /// <summary>Queues a text message for the named object's method; delivered at the next frame's start.</summary>
    public void SendMessageToObject(string objectName, string method, string text) =>
        SendMessageToObjectAfterFrames(objectName, method, text, 1);

    /// <summary>Queues a message delivered at the first frame start at least seconds of unscaled time from now (the next frame at the earliest).</summary>
    public void SendMessageToObjectAfterSeconds(string objectName, string method, string text, float seconds) =>
        Queue(objectName, method, text, world.Clock.FrameCount + 1, world.Clock.UnscaledTimeExact + Math.Max(0, seconds));

    /// <summary>Queues a message delivered at the start of the frame that many frames from now (at least 1).</summary>
    public void SendMessageToObjectAfterFrames(string objectName, string method, string text, int frames) =>
        Queue(objectName, method, text, world.Clock.FrameCount + Math.Max(1, frames), double.NegativeInfinity);

    void Queue(string objectName, string method, string text, int dueFrame, double dueTime) =>
        pending.Add(new Pending { ObjectName = objectName ?? "", Method = method ?? "", Text = text ?? "", DueFrame = dueFrame, DueTime = dueTime });

    /// <summary>Delivers the due messages in the order they were queued (the frame loop calls this first thing).</summary>
    internal void DeliverMessages()
    {
        if (pending.Count == 0) return;
        int frame = world.Clock.FrameCount;
        double now = world.Clock.UnscaledTimeExact + 1e-7;
        // Take the due ones first: a receiver may queue more, which wait for a later frame.
        var due = new List<Pending>();
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].DueFrame <= frame && pending[i].DueTime <= now) { due.Add(pending[i]); pending.RemoveAt(i--); }
        foreach (var m in due) Deliver(m, frame);
    }

    void Deliver(Pending m, int frame)
    {
        var target = world.Find(m.ObjectName);
        Delivering?.Invoke(new BridgeMessage(m.ObjectName, m.Method, m.Text, frame, target != null));
        if (target == null)
        {
            Log.Warning($"Message '{m.Method}' for '{m.ObjectName}': no active object of that name");
            messages.Add(new BridgeMessage(m.ObjectName, m.Method, m.Text, frame, false));
            return;
        }
        bool delivered;
        if (world.Options.ThrowHandlerErrors) delivered = target.SendMessage(m.Method, m.Text);
        else
        {
            try { delivered = target.SendMessage(m.Method, m.Text); }
            catch (Exception e)
            {
                delivered = true;
                Log.Error($"{e.GetType().Name} in message '{m.Method}' to '{m.ObjectName}': {e.Message}\n{e.StackTrace}");
            }
        }
        messages.Add(new BridgeMessage(m.ObjectName, m.Method, m.Text, frame, delivered));
    }
}
