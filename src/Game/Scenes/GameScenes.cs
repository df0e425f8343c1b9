using Casino.Engine.Core;
using Casino.Game.Screens;

namespace Casino.Game.Scenes;

/// <summary>
/// The scenes the tiles and the tables open whose own screens are not built yet: each is a
/// labelled stand-in of its game with the way back home, so that no tile ends in a failed switch.
/// The downloadable ones ride on the home screen's content group until their own group exists.
/// </summary>
public static class GameScenes
{
    /// <summary>Downloadable scenes (opened by address through the content) and the game each shows.</summary>
    public static readonly (string Scene, string Title)[] Downloadable =
    [
        ("Rummy_13", "Practice Rummy"),
        ("Pool_Rummy", "Pool Rummy"),
        ("DealRummy", "Deal Rummy"),
        ("TeenPatti_GamePlay", "Teen Patti"),
        ("PokerGamePlay", "Poker"),
        ("ColorVerticle", "Color Prediction"),
        ("Roulette", "Roulette"),
        ("AnimalRoulette", "Animal Roulette"),
        ("CarRoulette", "Car Roulette"),
        ("Aviator", "Aviator"),
        ("Slot", "Slots"),
    ];

    /// <summary>Built-in scenes (opened by name, no download) that some paths open instead of home.</summary>
    public static readonly (string Scene, string Title)[] BuiltIn =
    [
        ("VUZHomePage", "Lobby"),
        ("Main", "Lobby"),
    ];

    public static string Address(string scene) => ContentScenes.Address(scene);

    public static void Register(SceneManager scenes)
    {
        foreach (var (scene, title) in Downloadable.Concat(BuiltIn))
            if (!RummyTableScenes.Builds(scene)) scenes.Register(scene, s => StandInScenes.BuildGame(s, title));
        RummyListScenes.Register(scenes);
        scenes.Register(Tables.CardDeal.Baccarat.BaccaratScene.Name, Tables.CardDeal.Baccarat.BaccaratScene.Build);
        scenes.Register(Tables.CardDeal.JackpotTeenPatti.JackpotTeenPattiScene.Name, Tables.CardDeal.JackpotTeenPatti.JackpotTeenPattiScene.Build);
        scenes.Register(Tables.Reveal.ColorPrediction.ColorPredictionScene.Name, Tables.Reveal.ColorPrediction.ColorPredictionScene.Build);
        scenes.Register(Tables.Reveal.HeadTail.HeadTailScene.Name, Tables.Reveal.HeadTail.HeadTailScene.Build);
        RummyTableScenes.Register(scenes);
    }
}
