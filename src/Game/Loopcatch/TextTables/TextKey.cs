/*
 * Names the texts that Texts.Get and Texts.Format look up, so that a misspelt name fails at
 * compile time instead of on screen. Each value goes to the indexer of the StringTable in use,
 * which matches it by ordinal comparison, case included. A key absent from that table throws
 * KeyNotFoundException at the lookup, with no fallback to English, so a new or renamed key must go
 * into each shipped language's JSON along with this class.
 */
using Core;
using Core.UI;

namespace Loopcatch.TextTables;

/// <summary>The keys of the text tables (Content/Texts/*.json); every table holds each of them.</summary>
public static class TextKey
{
    public const string LobbyTapToPlay = "lobby.tapToPlay";
    public const string LevelNumber = "level.number";
    public const string WinTitle = "win.title";
    public const string WinNext = "win.next";
    public const string CoinsEarned = "coins.earned";
    public const string FailTitle = "fail.title";
    public const string FailTryAgain = "fail.tryAgain";
    public const string FailHostageHurt = "fail.hostageHurt";
    /// <summary>
    /// Has its own key beside the singular because Format only puts numbers in and never chooses a
    /// wording by count; the caller must pick the key.
    /// </summary>
    public const string FailHostagesHurt = "fail.hostagesHurt";
    public const string FailEnemySurvived = "fail.enemySurvived";
    public const string FailEnemiesSurvived = "fail.enemiesSurvived";
    public const string FailNotCleared = "fail.notCleared";
    public const string FailHintBarrel = "fail.hintBarrel";
    public const string FailHintShip = "fail.hintShip";
    public const string FailHintHostage = "fail.hintHostage";
    public const string FailHintEnemy = "fail.hintEnemy";
    public const string SettingsTitle = "settings.title";
    public const string SettingsMusic = "settings.music";
    public const string SettingsSound = "settings.sound";
    public const string SettingsLargeText = "settings.largeText";
    public const string SettingsClose = "settings.close";
    public const string PauseTitle = "pause.title";
    public const string PauseResume = "pause.resume";
    public const string PauseSettings = "pause.settings";
    public const string PauseQuit = "pause.quit";
    public const string TutorDrawLoop = "tutor.drawLoop";
    public const string WatchHoldFaster = "watch.holdFaster";
    public const string MenuReset = "menu.reset";
    public const string MenuReady = "menu.ready";
    public const string HudFight = "hud.fight";
    public const string HudAddSoldier = "hud.addSoldier";
    public const string FpsPrefix = "fps.prefix";
    public const string FpsLowestPrefix = "fps.lowestPrefix";
    public const string FpsReset = "fps.reset";
    public const string CurveTitle = "curve.title";
    public const string CurveLegend = "curve.legend";
    /// <summary>
    /// The chapter number is part of the key, not a {0} argument, so a further chapter needs its
    /// own entry in each table.
    /// </summary>
    public const string Chapter1Title = "chapter.1.title";
    public const string Chapter2Title = "chapter.2.title";
    public const string Chapter3Title = "chapter.3.title";
    public const string Chapter4Title = "chapter.4.title";
    public const string Chapter5Title = "chapter.5.title";
    public const string Chapter6Title = "chapter.6.title";
    public const string ShopOpen = "shop.open";
    public const string ShopTitle = "shop.title";
    public const string ShopClose = "shop.close";
    /// <summary>
    /// The dots do not nest: "shop.tab.hats" is one property name in a flat object, and
    /// StringTable.Parse refuses a table where "shop" holds an object.
    /// </summary>
    public const string ShopTabHats = "shop.tab.hats";
    public const string ShopTabRopes = "shop.tab.ropes";
    public const string ShopTabStrands = "shop.tab.strands";
    public const string ShopTabTrails = "shop.tab.trails";
    public const string ShopWear = "shop.wear";
    public const string ShopWorn = "shop.worn";
    public const string ShopShort = "shop.short";
}
