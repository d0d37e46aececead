using Strata.Engine;

/// <summary>The ore table: one row per kind of ore.</summary>
[CreateAssetMenu(fileName = "Ores Data", menuName = "GameData/OresData")]
public class OresData : SerializedDataAsset
{
    private Dictionary<OresType, RawOres> datas = new();

    /// <summary>The row stored under the kind, or null when there is none.</summary>
    public RawOres? GetRawOres(OresType oresType)
    {
        if (datas.ContainsKey(oresType)) return datas[oresType];
        return null;
    }

    /// <summary>Fills the table (the content loader's stand-in for the editor).</summary>
    internal void SetDatas(Dictionary<OresType, RawOres> values) => datas = values;

    internal IReadOnlyDictionary<OresType, RawOres> Datas => datas;
}
