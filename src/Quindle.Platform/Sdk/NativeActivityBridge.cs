namespace Quindle.Platform.Sdk;

/// <summary>
/// Stand-in for calls into the app's Android activity: a static field of the activity class holds the activity, and a
/// method of it is called with text arguments. The desktop has no activity, so the call is logged and recorded.
/// </summary>
public sealed class NativeActivityBridge
{
    private readonly GameHost _host;
    private readonly List<string> _calls = new();

    public NativeActivityBridge(GameHost host)
    {
        _host = host;
    }

    public IReadOnlyList<string> Calls => _calls;

    public void CallOnStaticInstance(string className, string instanceField, string methodName, params string?[] args)
    {
        var call = className + "." + instanceField + "." + methodName + "(" + string.Join(", ", args.Select(a => a ?? "null")) + ")";
        _calls.Add(call);
        _host.Log.Info("Android activity call (stand-in): " + call);
    }
}
