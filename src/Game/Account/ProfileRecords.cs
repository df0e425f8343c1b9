using Casino.Game.Net;

namespace Casino.Game.Account;

// The wire names are the backend's own, lower case included.
#pragma warning disable CS8981

/// <summary>Reply of "api/user/update_profile"; <see cref="profile_pic"/> is the picture's file name in "data/post/" when the backend tells it.</summary>
public sealed class UpdateProfileOutputs : ReplyEnvelope
{
    public string? profile_pic;
}

/// <summary>Reply of "api/user/change_password" and "api/user/update_bank_details".</summary>
public sealed class BankOutputs : ReplyEnvelope
{
}

/// <summary>An avatar chooser tile as the screen builds it: the tile's button and the image of its picture.</summary>
public sealed record AvatarTile(Casino.Engine.Ui.Button Tile, Casino.Engine.Ui.Image Picture);
