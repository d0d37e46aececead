using Strata.Engine;

namespace Tervalo.Core.Runtime.Utils
{
    [Serializable]
    public class Pair<T1, T2>
    {
        [SerializeField]
        private T1 _key;

        [SerializeField]
        private T2 _value;

        public T1 Key
        {
            get => _key;
            set => _key = value;
        }

        public T2 Value
        {
            get => _value;
            set => _value = value;
        }

        public Pair(T1 _key, T2 _value)
        {
            this._key = default!;
            this._value = default!;
            Key = _key;
            Value = _value;
        }

        public Pair()
        {
            _key = default!;
            _value = default!;
        }
    }

    [Serializable]
    public class PairIntLong : Pair<int, long>
    {
        public PairIntLong(int _key, long _value)
            : base(_key, _value)
        {
        }

        public PairIntLong()
        {
        }
    }
}
