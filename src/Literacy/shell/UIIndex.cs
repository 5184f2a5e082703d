/*
 * These paths both select the template in UIManager.CreateUI and key its map of open panels, so
 * close or look up a panel with the constant that opened it.
 */
namespace Literacy;

/// <summary>Resource paths of the panels.</summary>
public static class UIIndex
{
    public static readonly string UINetWaiting = "UI/Common/UINetWaiting";
    /// <summary>
    /// showTips instantiates this directly and leaves it out of that map, so several tips can
    /// coexist.
    /// </summary>
    public static readonly string UIFlyTips = "UI/Common/UIFlyTips";
    public static readonly string UILevelContentUIPrefab = "UI/Level/LevelContentUIPrefab";
    public static readonly string UIStudyNode = "UI/Study/StudyNode";
    public static readonly string LiteracyTablePrefab = "UI/LiteracyTable/LiteracyTablePrefab";
    public static readonly string LoginPopup = "UI/Login/LoginPopup";
    public static readonly string SettingDialog = "UI/Login/SettingDialog";
    public static readonly string RankingPopupPrefab = "UI/Rank/RankingPopupPrefab";
    public static readonly string GameBalloonUIPrefab = "UI/GameBalloon/GameBalloonUI";
    public static readonly string GameFinishDialog = "UI/GameBalloon/GameFinishDialog";
}
