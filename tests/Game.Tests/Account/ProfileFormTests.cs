/*
 * Checks what the home screen's payout, KYC and profile forms show and send, using a GameWorld in
 * place of a backend. Open builds the home scene, adds the keeper components and steps the host
 * once. A test then puts account data or a stored address in place, runs the Profile method under
 * test through the host and reads the inputs by path.
 */
using Casino.Engine.Core;
using Casino.Engine.Ui;
using Casino.Game.Account;
using Casino.Game.App.Config;
using Casino.Game.Scenes;
using Casino.Game.Tests.Support;

namespace Casino.Game.Tests.Account;

/// <summary>The profile forms on the home screen without a backend: the pre-fill rule and the e-mail the form sends.</summary>
public sealed class ProfileFormTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    private Profile Open()
    {
        var scene = _game.Open(HomeScene.Build);
        var keeper = scene.Add(new Node("Keeper"));
        keeper.AddComponent<SpriteManager>();
        keeper.AddComponent<ImageUtil>();
        _game.Host.Step();
        return _game.Host.Require("Canvas").GetComponent<Profile>()!;
    }

    private string Input(string path) => _game.Host.Require(path).GetComponent<InputField>()!.Text;

    /// <summary>
    /// The crypto address is made from the name, "Bank A" giving "TBank A", so an input can be
    /// traced to the row that filled it.
    /// </summary>
    private static UserBankDetail Bank(string name) => new()
    {
        bank_name = name, acc_no = "123456789012", acc_holder_name = "Asha", ifsc_code = "SBIN0000001",
        crypto_address = "T" + name, crypto_wallet_type = "USDT",
    };

    private static UserKyc Kyc(string aadhaar) => new() { aadhar_no = aadhaar, pan_no = "ABCDE1234F" };

    /// <summary>
    /// Each kind is judged alone: two bank rows leave the bank form empty while the single KYC row
    /// still fills its own form.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "", "")]
    [InlineData(1, 1, "Bank A", "111122223333")]
    [InlineData(2, 1, "", "111122223333")]
    [InlineData(1, 2, "Bank A", "")]
    public void The_forms_are_filled_only_from_exactly_one_row_of_their_kind(int banks, int kycs, string bankName, string aadhaar)
    {
        var profile = Open();
        profile.LogInOutput = new newLogInOutputs
        {
            user_bank_details = [.. new[] { "Bank A", "Bank B" }.Take(banks).Select(Bank)],
            user_kyc = [.. new[] { "111122223333", "444455556666" }.Take(kycs).Select(Kyc)],
        };

        // The fill returns a task, so the host is run until it completes; reading the inputs
        // sooner could find them still empty.
        var fill = _game.Host.Invoke(profile.FillPayoutDialogs);
        Assert.True(_game.Host.RunUntil(() => fill.IsCompleted, 5));

        Assert.Equal(bankName, Input("PayoutPanel/BankForm/BankNameInput"));
        Assert.Equal(bankName.Length > 0 ? "T" + bankName : "", Input("PayoutPanel/CryptoForm/AddressInput"));
        Assert.Equal(aadhaar, Input("KycPanel/AadharInput"));
        Assert.Equal(aadhaar.Length > 0 ? "ABCDE1234F" : "", Input("KycPanel/PanInput"));
    }

    /// <summary>
    /// A null typed value means the input was left as it was. The third row's text looks like a
    /// mask but is not the one shown, which keeps four of the eight letters (asha****), so it
    /// counts as typed and is sent unchanged.
    /// </summary>
    [Theory]
    [InlineData("asha.rao@example.com", null, "asha.rao@example.com")]
    [InlineData("asha.rao@example.com", "asha@new.in", "asha@new.in")]
    [InlineData("asha.rao@example.com", "as******@example.com", "as******@example.com")]
    [InlineData("", "asha@new.in", "asha@new.in")]
    public void The_form_sends_the_stored_address_while_the_input_shows_its_mask_and_else_what_was_typed(string stored, string? typed, string sent)
    {
        // Stored before the scene is built, so the address is there whenever the profile reads it.
        _game.Prefs.SetString(PrefKeys.Email, stored);
        var profile = Open();
        _game.Host.Invoke(profile.SetUserProfileDetails);
        var shown = Input("Profile/EmailInput");
        // With nothing stored the mask is empty, and the last row then sends the typed address.
        Assert.Equal(Profile.MaskEmail(stored), shown);

        Assert.Equal(sent, _game.Host.Invoke(() => profile.EmailToSend(typed ?? shown)));
    }
}
