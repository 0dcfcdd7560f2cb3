namespace Tenvo.Platform.Services;

/// <summary>
/// Turns for downloads: at most so many at once from one server (scheme, host and port) and in
/// all, so that many models neither open more connections than the process may hold nor crowd
/// one server. The rest wait in the order they asked, each taking the first turn its server has
/// room for; a turn is given back by disposing it, however its download ended.
/// </summary>
internal sealed class DownloadSlots(int perServer, int atOnce)
{
    private readonly Lock gate = new();
    private readonly LinkedList<Waiter> waiting = new();
    private readonly Dictionary<string, int> runningByServer = new(StringComparer.Ordinal);
    private int running;

    /// <summary>Waits for a turn to download from the address's server; a cancelled wait leaves the queue and throws.</summary>
    public async Task<IDisposable> TakeAsync(Uri address, CancellationToken cancel)
    {
        var waiter = new Waiter($"{address.Scheme}://{address.IdnHost}:{address.Port}");
        LinkedListNode<Waiter> place;
        lock (gate)
        {
            place = waiting.AddLast(waiter);
            GrantTurns();
        }

        await using (cancel.Register(() => Withdraw(place)).ConfigureAwait(false))
        {
            await waiter.Granted.Task.ConfigureAwait(false);
        }

        return new Turn(this, waiter.Server);
    }

    private void Withdraw(LinkedListNode<Waiter> place)
    {
        lock (gate)
        {
            // A waiter already granted is off the list: its turn is given back by its download.
            if (place.List is not null)
            {
                waiting.Remove(place);
                place.Value.Granted.TrySetCanceled();
            }
        }
    }

    private void GiveBack(string server)
    {
        lock (gate)
        {
            running--;
            if (--runningByServer[server] == 0)
            {
                runningByServer.Remove(server);
            }

            GrantTurns();
        }
    }

    /// <summary>Grants turns front to back to every waiter whose server has room, while there is room in all.</summary>
    private void GrantTurns()
    {
        for (LinkedListNode<Waiter>? place = waiting.First; place is not null && running < atOnce;)
        {
            LinkedListNode<Waiter>? next = place.Next;
            string server = place.Value.Server;
            int onServer = runningByServer.GetValueOrDefault(server);
            if (onServer < perServer)
            {
                runningByServer[server] = onServer + 1;
                running++;
                waiting.Remove(place);
                place.Value.Granted.TrySetResult();
            }

            place = next;
        }
    }

    private sealed class Waiter(string server)
    {
        public string Server { get; } = server;

        // Granted under the lock: what the download does next runs elsewhere.
        public TaskCompletionSource Granted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class Turn(DownloadSlots slots, string server) : IDisposable
    {
        private int givenBack;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref givenBack, 1) == 0)
            {
                slots.GiveBack(server);
            }
        }
    }
}
