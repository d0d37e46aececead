using Strata.Engine;

/// <summary>Title and icon of an upgradable stat, as the shop shows it.</summary>
[Serializable]
public class OresInfo
{
    public IndexType IndexType;
    public string Name = string.Empty;
    public Sprite? Icon;
}

/// <summary>The shop's titles and icons, keyed by stat.</summary>
[CreateAssetMenu(fileName = "OresInfo Data", menuName = "GameData/OresInfoData")]
public class OresInfoData : DataAsset
{
    public List<OresInfo> OresInfos = new();

    /// <summary>The first entry of the stat, or null when none matches.</summary>
    public OresInfo? GetOresInfo(IndexType indexType)
    {
        foreach (var info in OresInfos)
        {
            if (info != null && info.IndexType == indexType) return info;
        }
        return null;
    }
}
