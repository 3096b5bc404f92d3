namespace Ridgehaul.Engine;

/// <summary>
/// A static value that belongs to one runtime: read from another runtime it is empty. Keeps "the one
/// instance" statics honest when a process runs several games one after another (tests, tools).
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    T? _value;
    int _owner;

    public T? Value
    {
        get => Runtime.Current is { } r && r.Id == _owner ? _value : null;
        set
        {
            _value = value;
            _owner = Runtime.Current?.Id ?? 0;
        }
    }
}
