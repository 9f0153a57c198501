using System.Collections.ObjectModel;

namespace Burrowkeeps.Game;

/// <summary>
/// A list of zombies that tells at once whether a zombie is in it: the horde asks that of every
/// zombie its defenders, turrets and target picks look at, every tick. Order, indices, duplicates
/// and removal by equality behave as a list's; walking it with foreach allocates nothing.
/// </summary>
public sealed class ZombieList : Collection<ZombieView>
{
    private readonly List<ZombieView> m_items;
    // How many times each zombie stands in the list, by reference: a destroyed zombie counts as
    // itself, not as every other destroyed one.
    private readonly Dictionary<ZombieView, int> m_counts = new(ReferenceEqualityComparer.Instance);

    public ZombieList() : this(new List<ZombieView>()) { }

    private ZombieList(List<ZombieView> items) : base(items) => m_items = items;

    /// <summary>True when this very zombie stands in the list.</summary>
    public new bool Contains(ZombieView? zombie) => zombie is not null && m_counts.ContainsKey(zombie);

    /// <summary>Makes room for <paramref name="capacity"/> zombies, so adding up to that many grows nothing.</summary>
    public void EnsureCapacity(int capacity)
    {
        m_items.EnsureCapacity(capacity);
        m_counts.EnsureCapacity(capacity);
    }

    public new List<ZombieView>.Enumerator GetEnumerator() => m_items.GetEnumerator();

    public void AddRange(IEnumerable<ZombieView> zombies)
    {
        foreach (var z in zombies) Add(z);
    }

    protected override void InsertItem(int index, ZombieView item)
    {
        base.InsertItem(index, item);
        Tally(item, 1);
    }

    protected override void RemoveItem(int index)
    {
        var item = m_items[index];
        base.RemoveItem(index);
        Tally(item, -1);
    }

    protected override void SetItem(int index, ZombieView item)
    {
        var old = m_items[index];
        base.SetItem(index, item);
        Tally(old, -1);
        Tally(item, 1);
    }

    protected override void ClearItems()
    {
        base.ClearItems();
        m_counts.Clear();
    }

    private void Tally(ZombieView? zombie, int by)
    {
        if (zombie is null) return;
        int n = m_counts.GetValueOrDefault(zombie) + by;
        if (n > 0) m_counts[zombie] = n;
        else m_counts.Remove(zombie);
    }
}
