namespace Zelt.Ads
{
    /// <summary>The ad manager's view of an advertisement back end.</summary>
    public interface IAdsModule
    {
        void Init(AdManager _adManger, Dictionary<AdsType, string> androidUnitIds, Dictionary<AdsType, string> iosUnitIds, string[] others);
        void Update();
        void UpdateBannerPosition();
        void UpdateMRECPosition();
        bool IsLoaded(AdsType adsType);
        void LoadAd(AdsType adsType);
        void ShowAds(AdsType adsType, Action? _onCallBack, string placement);
        void Hide(AdsType adsType);
    }

    /// <summary>The module's handle on one advertisement format.</summary>
    public interface IAdsView
    {
        void Load();
        void CheckLoad();
        bool IsAdsLoaded();
        void Show(Action? callback, string placement);
        void Hide();
    }
}
