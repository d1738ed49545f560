namespace CorvaneUtility;

/// <summary>A two-way dictionary: each first value pairs with exactly one second value and back.</summary>
public sealed class Map<T1, T2>
    where T1 : notnull
    where T2 : notnull
{
    private readonly Dictionary<T1, T2> _forward = new();
    private readonly Dictionary<T2, T1> _reverse = new();

    public Map()
    {
        Forward = new Indexer<T1, T2>(_forward);
        Reverse = new Indexer<T2, T1>(_reverse);
    }

    public Indexer<T1, T2> Forward { get; }

    public Indexer<T2, T1> Reverse { get; }

    /// <summary>Adds the pair to both sides, or to neither when either value is already paired.</summary>
    public void Add(T1 t1, T2 t2)
    {
        // Check both sides first so a refused pair never leaves the sides out of step.
        if (_forward.ContainsKey(t1)) throw new ArgumentException($"The first value '{t1}' is already paired.", nameof(t1));
        if (_reverse.ContainsKey(t2)) throw new ArgumentException($"The second value '{t2}' is already paired.", nameof(t2));
        _forward.Add(t1, t2);
        _reverse.Add(t2, t1);
    }

    /// <summary>A view over one side; writes touch only that side.</summary>
    public sealed class Indexer<TKey, TValue>
        where TKey : notnull
    {
        private readonly Dictionary<TKey, TValue> _dictionary;

        public Indexer(Dictionary<TKey, TValue> dictionary) => _dictionary = dictionary;

        public TValue this[TKey index]
        {
            get => _dictionary[index];
            set => _dictionary[index] = value;
        }
    }
}
