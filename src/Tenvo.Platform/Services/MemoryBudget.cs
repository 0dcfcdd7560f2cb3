namespace Tenvo.Platform.Services;

/// <summary>
/// One budget of memory for the models being read, decoded and built at once. Each load opens a
/// reservation and grows it before it allocates; growths are let in by the age of their loads
/// while the budget can take them. A load alone grows past the budget (a model larger than it
/// loads when its turn comes), and so does the oldest load already holding memory, so that loads
/// halfway through never wait on each other for good. No load is refused because others load.
/// </summary>
public sealed class MemoryBudget
{
    /// <summary>What the models' budget may be at most, whatever the machine: ten models of 500 MB must not read side by side.</summary>
    public const long MaxModelBudgetBytes = 1536L * 1024 * 1024;

    /// <summary>A release this large is collected at once before the next load goes in, so that the two do not stand in memory together.</summary>
    private const long CollectAfterBytes = 64L * 1024 * 1024;

    private readonly Lock gate = new();
    private readonly LinkedList<MemoryReservation> open = [];
    private readonly List<Growth> waiting = [];
    private long used;
    private long opened;

    public MemoryBudget(long capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
    }

    public long Capacity { get; }

    /// <summary>Bytes held by open reservations.</summary>
    public long Used
    {
        get
        {
            lock (gate)
            {
                return used;
            }
        }
    }

    /// <summary>The budget for model loads on this machine: at most half of the memory the process may have.</summary>
    public static MemoryBudget ForModels() =>
        new(System.Math.Min(MaxModelBudgetBytes, System.Math.Max(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 2, 1)));

    /// <summary>A reservation of nothing yet; it is older than every one opened after it.</summary>
    public MemoryReservation Open()
    {
        lock (gate)
        {
            var reservation = new MemoryReservation(this, ++opened);
            reservation.Place = open.AddLast(reservation);
            return reservation;
        }
    }

    internal Task GrowAsync(MemoryReservation reservation, long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(reservation.Place is null, reservation);
            // The waiting are kept oldest first.
            bool olderWaiting = waiting.Count > 0 && waiting[0].Reservation.Age < reservation.Age;
            if (MayGrow(reservation, bytes, olderWaiting, OldestHolder()))
            {
                Take(reservation, bytes);
                return Task.CompletedTask;
            }

            var growth = new Growth(reservation, bytes, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
            int place = waiting.FindIndex(g => g.Reservation.Age > reservation.Age);
            waiting.Insert(place < 0 ? waiting.Count : place, growth);
            return growth.Done.Task;
        }
    }

    internal void Close(MemoryReservation reservation)
    {
        List<Growth> admitted;
        long released;
        lock (gate)
        {
            if (reservation.Place is null)
            {
                return;
            }

            open.Remove(reservation.Place);
            reservation.Place = null;
            released = reservation.Held;
            used -= released;
            reservation.Held = 0;
            foreach (Growth abandoned in waiting.Where(g => g.Reservation == reservation))
            {
                abandoned.Done.TrySetCanceled();
            }

            waiting.RemoveAll(g => g.Reservation == reservation);
            admitted = Admit();
        }

        if (admitted.Count == 0)
        {
            return;
        }

        if (released >= CollectAfterBytes)
        {
            // What the finished load dropped is garbage by now: collected before the next load
            // allocates, its pages are reused instead of standing beside the new ones. Off the
            // caller's thread, which may be the frame loop's.
            _ = Task.Run(() =>
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
                Wake(admitted);
            });
            return;
        }

        Wake(admitted);
    }

    private static void Wake(List<Growth> admitted)
    {
        foreach (Growth growth in admitted)
        {
            growth.Done.TrySetResult();
        }
    }

    /// <summary>The waiting growths that may go on now, oldest loads first; taken from the budget at once.</summary>
    private List<Growth> Admit()
    {
        var admitted = new List<Growth>();
        bool olderWaiting = false;
        MemoryReservation? oldestHolder = OldestHolder();
        for (int i = 0; i < waiting.Count; i++)
        {
            Growth growth = waiting[i];
            if (!MayGrow(growth.Reservation, growth.Bytes, olderWaiting, oldestHolder))
            {
                olderWaiting = true;
                continue;
            }

            Take(growth.Reservation, growth.Bytes);
            if (oldestHolder is null || growth.Reservation.Age < oldestHolder.Age)
            {
                oldestHolder = growth.Reservation;
            }

            admitted.Add(growth);
            waiting.RemoveAt(i--);
        }

        return admitted;
    }

    /// <summary>
    /// Whether a growth may go on: when it fits and no older load waits before it, when its load is
    /// alone, or when its load is the oldest holding memory (the others wait on it, never it on them).
    /// </summary>
    private bool MayGrow(MemoryReservation reservation, long bytes, bool olderWaiting, MemoryReservation? oldestHolder) =>
        (!olderWaiting && used + bytes <= Capacity) || used == reservation.Held || reservation == oldestHolder;

    /// <summary>The oldest load that holds memory: it is let grow whatever the others hold.</summary>
    private MemoryReservation? OldestHolder()
    {
        for (LinkedListNode<MemoryReservation>? node = open.First; node is not null; node = node.Next)
        {
            if (node.Value.Held > 0)
            {
                return node.Value;
            }
        }

        return null;
    }


    private void Take(MemoryReservation reservation, long bytes)
    {
        used += bytes;
        reservation.Held += bytes;
    }

    private sealed record Growth(MemoryReservation Reservation, long Bytes, TaskCompletionSource Done);
}

/// <summary>One load's share of a <see cref="MemoryBudget"/>; disposing it gives the share back.</summary>
public sealed class MemoryReservation : IDisposable
{
    private readonly MemoryBudget budget;

    internal MemoryReservation(MemoryBudget budget, long age)
    {
        this.budget = budget;
        Age = age;
    }

    /// <summary>Bytes this load holds.</summary>
    public long Held { get; internal set; }

    /// <summary>When it was opened, counted: a smaller age is an older load.</summary>
    internal long Age { get; }

    internal LinkedListNode<MemoryReservation>? Place { get; set; }

    /// <summary>Completes once the budget takes <paramref name="bytes"/> more for this load; cancelled if the reservation is disposed first.</summary>
    public Task GrowAsync(long bytes) => budget.GrowAsync(this, bytes);

    public void Dispose() => budget.Close(this);
}
