/*
 * Checks how MemoryBudget shares a fixed number of bytes among loads. Each test opens
 * reservations, grows them with GrowAsync and looks at the returned task to see whether the growth
 * went in at once or waits. Disposing a reservation gives back what it held, which lets waiting
 * growths in. The order of the Open and GrowAsync calls is part of each case, since a load's age
 * and its place in the queue decide who waits.
 */
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

/// <summary>Loads share one budget: a growth that does not fit waits for others to finish, but the oldest load never waits.</summary>
public sealed class MemoryBudgetTests
{
    [Fact]
    public async Task A_growth_past_the_budget_waits_until_an_older_load_gives_its_share_back()
    {
        var budget = new MemoryBudget(100);
        MemoryReservation first = budget.Open();
        MemoryReservation second = budget.Open();
        await first.GrowAsync(60);

        Task fits = second.GrowAsync(40);
        // The growth by 40 fills the budget exactly (60 + 40 = 100), so this one has to wait. Used
        // stays at 100 because a waiting growth is not counted.
        Task waits = second.GrowAsync(10);

        Assert.True(fits.IsCompletedSuccessfully);
        Assert.False(waits.IsCompleted);
        Assert.Equal(100, budget.Used);

        first.Dispose();
        // The time limit turns a wait that never ends into a failed test instead of a hung run.
        await waits.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(50, budget.Used);
        Assert.Equal(50, second.Held);
    }

    [Fact]
    public async Task The_oldest_load_holding_memory_grows_past_the_budget_so_loads_halfway_through_never_wait_on_each_other()
    {
        var budget = new MemoryBudget(100);
        MemoryReservation oldest = budget.Open();
        MemoryReservation younger = budget.Open();
        await oldest.GrowAsync(10);
        await younger.GrowAsync(80);

        // Both hold memory and both want more: the younger waits, the oldest goes on.
        Task youngerGrows = younger.GrowAsync(50);
        Task<bool> oldestGrows = Completes(oldest.GrowAsync(500));

        Assert.True(await oldestGrows);
        Assert.False(youngerGrows.IsCompleted);
        Assert.Equal(590, budget.Used);

        oldest.Dispose();
        // Once the oldest is gone, the younger is the only holder, so its growth goes in although
        // 80 + 50 = 130 is past the budget.
        await youngerGrows.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(130, budget.Used);
    }

    [Fact]
    public async Task A_load_alone_grows_past_the_budget_and_one_holding_nothing_waits_behind_the_holders()
    {
        var budget = new MemoryBudget(100);
        MemoryReservation holder = budget.Open();
        await holder.GrowAsync(500);
        MemoryReservation waiter = budget.Open();
        Task waits = waiter.GrowAsync(60);
        MemoryReservation smaller = budget.Open();
        // Even a single byte waits here, because 500 are in use against a capacity of 100. After
        // the disposal both fit: 60 + 1 = 61.
        Task behind = smaller.GrowAsync(1);

        Assert.False(waits.IsCompleted);
        Assert.False(behind.IsCompleted);

        holder.Dispose();
        await Task.WhenAll(waits, behind).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(61, budget.Used);
    }

    [Fact]
    public async Task Waiting_growths_are_let_in_in_their_order_as_far_as_the_budget_goes()
    {
        var budget = new MemoryBudget(100);
        MemoryReservation first = budget.Open();
        await first.GrowAsync(100);
        MemoryReservation[] later = [budget.Open(), budget.Open(), budget.Open()];
        Task[] growths = [later[0].GrowAsync(50), later[1].GrowAsync(40), later[2].GrowAsync(30)];

        first.Dispose();
        await Task.WhenAll(growths[0], growths[1]).WaitAsync(TimeSpan.FromSeconds(10));

        // The 50 and the 40 make 90; the 30 would make 120, so it stays in the queue.
        Assert.False(growths[2].IsCompleted);
        Assert.Equal(90, budget.Used);
    }

    [Fact]
    public async Task A_load_given_up_while_it_waits_gives_back_what_it_held_and_its_wait_ends()
    {
        var budget = new MemoryBudget(100);
        MemoryReservation first = budget.Open();
        await first.GrowAsync(80);
        MemoryReservation abandoned = budget.Open();
        await abandoned.GrowAsync(20);
        Task waiting = abandoned.GrowAsync(50);
        MemoryReservation third = budget.Open();
        // The budget is full (80 + 20), so this waits behind the growth by 50. Giving up that load
        // removes its wait and frees just the 20 needed here.
        Task thirdGrows = third.GrowAsync(20);

        abandoned.Dispose();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting.WaitAsync(TimeSpan.FromSeconds(10)));
        await thirdGrows.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(100, budget.Used);
        // A second Dispose must not give the 20 back again, or Used would drop to 80.
        abandoned.Dispose();
        Assert.Equal(100, budget.Used);
        // The returned task is discarded, so the exception has to come from the call itself and
        // not through the task.
        Assert.Throws<ObjectDisposedException>(() => { _ = abandoned.GrowAsync(1); });
    }

    [Fact]
    public void The_models_budget_is_at_most_half_of_the_memory_and_at_most_the_cap()
    {
        MemoryBudget budget = MemoryBudget.ForModels();

        Assert.InRange(budget.Capacity, 1, System.Math.Min(MemoryBudget.MaxModelBudgetBytes, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 2));
    }

    /// <summary>
    /// WhenAny does not rethrow, so a task that failed within the ten seconds counts as completed
    /// too.
    /// </summary>
    private static async Task<bool> Completes(Task task) =>
        await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(10))) == task;
}
