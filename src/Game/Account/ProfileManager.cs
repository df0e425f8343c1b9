using Casino.Engine.Core;

namespace Casino.Game.Account;

/// <summary>
/// The run-wide holder of the lobby's flags: the first one of a world holds the slot and stays for
/// the run; a later copy destroys itself. Its own profile, banner and bot-feed requests are not
/// kept: nothing starts them (the session keeper and the home screen fetch those).
/// </summary>
public sealed class ProfileManager : Component
{
    /// <summary>The surviving holder of the running world; null until the first one is awake.</summary>
    public static ProfileManager? instance => World.Current.Slots.Instance<ProfileManager>();

    /// <summary>Ludo has been opened in this run: the next opening goes straight to its menu.</summary>
    public bool ludoloaded;

    protected override void Awake() => World!.Slots.ClaimForRun(this);

    protected override void OnDestroy() => World?.Slots.Release(this);
}
