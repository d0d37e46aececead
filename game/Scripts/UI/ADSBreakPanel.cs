using Tervalo.UI;

// Placeholder until the ad break lands: delete or replace this file with the real panel.
public class ADSBreakPanel : BaseUI
{
}
