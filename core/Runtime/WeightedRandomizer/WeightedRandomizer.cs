using Strata.Engine;

namespace Tervalo.Core.Runtime.WeightedRandomization
{
    /// <summary>Picks values in proportion to their integer weights, from the engine's shared generator.</summary>
    public class WeightedRandomizer<T>
    {
        private int seed;
        private readonly List<WeightedChance<T>> elementList;
        private int totalWeight;

        public WeightedRandomizer(int maxValue, int _seed)
        {
            elementList = new List<WeightedChance<T>>(maxValue);
            totalWeight = 0;
            if (_seed != 0)
            {
                Rng.InitState(_seed);
            }
        }

        public List<WeightedChance<T>> ElementList => elementList;

        /// <summary>Records the seed and, when it is not 0, re-seeds the shared generator, as the constructor does.</summary>
        public void SetSeed(int seed)
        {
            this.seed = seed;
            if (this.seed != 0)
            {
                Rng.InitState(this.seed);
            }
        }

        /// <summary>Removes every entry; the totals stay as last computed until the next <see cref="AddOrUpdateValue"/>.</summary>
        public void ClearElementList()
        {
            elementList.Clear();
        }

        public void AddOrUpdateValue(T value, int weight)
        {
            WeightedChance<T>? entry = TryGetValue(value);
            if (entry != null)
            {
                entry.Weight = weight;
            }
            else
            {
                elementList.Add(new WeightedChance<T>(value, weight));
            }
            AdjustWeight();
        }

        public int GetWeight(T value)
        {
            return TryGetValue(value)?.Weight ?? 0;
        }

        public T GetRandom()
        {
            // Negative totals (negative weights) leave no range to draw from.
            if (totalWeight < 0)
            {
                return default!;
            }
            float r = Rng.Range(0, totalWeight);
            for (int i = 0; i < elementList.Count; i++)
            {
                if (elementList[i].AdjustedWeight > r)
                {
                    return elementList[i].Value;
                }
            }
            return default!;
        }

        private void AdjustWeight()
        {
            totalWeight = 0;
            for (int i = 0; i < elementList.Count; i++)
            {
                WeightedChance<T> entry = elementList[i];
                totalWeight += entry.Weight;
                entry.AdjustedWeight = totalWeight;
            }
        }

        private WeightedChance<T>? TryGetValue(T value)
        {
            EqualityComparer<T> comparer = EqualityComparer<T>.Default;
            for (int i = 0; i < elementList.Count; i++)
            {
                if (comparer.Equals(elementList[i].Value, value))
                {
                    return elementList[i];
                }
            }
            return null;
        }
    }
}
