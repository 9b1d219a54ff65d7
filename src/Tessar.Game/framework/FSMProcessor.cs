namespace Tessar;

/// <summary>A keyed state machine without a transition table: any state may follow any other. It announces the
/// old key before a change and the new key after it.</summary>
public sealed class FSMProcessor<TKey, TState> where TKey : struct, Enum where TState : class
{
    readonly Dictionary<TKey, TState> states = new();

    public TKey CurrentStateKey { get; private set; }
    public TState? CurrentState { get; private set; }

    /// <summary>Raised after a change, with the new key.</summary>
    public event Action<TKey>? OnStateEnter;
    /// <summary>Raised before a change, with the old key.</summary>
    public event Action<TKey>? OnStateExit;

    /// <summary>Adds the pair unless the key is taken; the first state added under a key wins.</summary>
    public void AddState(TKey key, TState state) => states.TryAdd(key, state);

    public bool HasState(TKey key) => states.ContainsKey(key);

    /// <summary>The state under <paramref name="key"/>; the key must be present.</summary>
    public TState GetState(TKey key) =>
        states.TryGetValue(key, out var state) ? state : throw new KeyNotFoundException($"there is no state {key}");

    public bool TryGetState(TKey key, out TState state) => states.TryGetValue(key, out state!);

    public TState[] GetAllStates()
    {
        var all = new TState[states.Count];
        states.Values.CopyTo(all, 0);
        return all;
    }

    /// <summary>Leaves the current state (if any) and enters <paramref name="key"/>; changing to the current key
    /// runs the whole exit and enter again.</summary>
    public void ChangeState(TKey key)
    {
        if (CurrentState is not null) OnStateExit?.Invoke(CurrentStateKey);
        LogExtensions.Log(string.Format("State changed to <color=orange>{0}</color>", key));
        CurrentState = GetState(key);
        CurrentStateKey = key;
        OnStateEnter?.Invoke(key);
    }
}
