using Strata.Engine;

/// <summary>The upgrade levels of each stat; a list's index is the level, from 0.</summary>
[CreateAssetMenu(fileName = "Upgrade Data", menuName = "GameData/UpgradeData", order = 51)]
public class UpgradeData : SerializedDataAsset
{
    private Dictionary<IndexType, List<RawUpgrade>> datas = new();

    /// <summary>The stat's level list itself (shared with the asset), or null when there is none.</summary>
    public List<RawUpgrade>? GetData(IndexType resourceType)
    {
        if (datas.ContainsKey(resourceType)) return datas[resourceType];
        return null;
    }

    internal void SetDatas(Dictionary<IndexType, List<RawUpgrade>> values) => datas = values;

    internal IReadOnlyDictionary<IndexType, List<RawUpgrade>> Datas => datas;
}
