namespace Tenvo.Fuzz.Cases;

/// <summary>The few ways the mutators draw from a case's generator.</summary>
public static class RandomPicks
{
    public static T Pick<T>(this Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];

    public static bool Chance(this Random random, double probability) => random.NextDouble() < probability;

    /// <summary>An index drawn by weight.</summary>
    public static int Weighted(this Random random, IReadOnlyList<int> weights)
    {
        int roll = random.Next(weights.Sum());
        for (int i = 0; i < weights.Count; i++)
        {
            roll -= weights[i];
            if (roll < 0)
            {
                return i;
            }
        }

        return weights.Count - 1;
    }

    /// <summary>A count that is usually small and now and then large: most bugs need one change, some need many.</summary>
    public static int SmallCount(this Random random, int max) =>
        random.Chance(0.6) ? 1 : random.Next(1, max + 1);
}
