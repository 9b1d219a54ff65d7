namespace Tessar.Platform.UI;

/// <summary>A list of callbacks run in the order added (a button's click). A failing callback is logged and the
/// others still run; callbacks added or removed while it runs take effect next time.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    Action[] scratch = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        int n = listeners.Count;
        if (n == 0) return;
        // A listener that fires this same event again gets its own copy; the shared one is in use.
        var run = invoking ? new Action[n] : scratch.Length >= n ? scratch : scratch = new Action[Math.Max(4, n * 2)];
        listeners.CopyTo(run);
        bool outer = !invoking;
        invoking = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = run[i];
                run[i] = null!;
                try { a(); }
                catch (Exception e) { Log.Error($"A click handler failed: {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally
        {
            if (outer) invoking = false;
        }
    }

    bool invoking;
}
