namespace Tervalo.Core.Runtime.WeightedRandomization
{
    public class WeightedChance<T>
    {
        public T Value { get; set; }

        public int Weight { get; set; }

        /// <summary>Running total of the weights up to and including this entry, as last computed.</summary>
        public float AdjustedWeight { get; set; }

        public WeightedChance(T value, int weight)
        {
            Value = value;
            Weight = weight;
        }
    }
}
