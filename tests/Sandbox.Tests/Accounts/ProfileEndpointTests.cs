/*
 * Tests the posts that change a player's profile, password, bank details and identity documents.
 * Each test registers its own player on the shared host, posts to an endpoint, then reads the
 * profile back, so it sees what was stored and not just what was answered. Refused posts come back
 * as 406 with the message of the broken rule, a bad session as 411, and later reads show that
 * refusals left the data alone. Pictures travel as base64 text and are fetched again by the name
 * the server gave them.
 */
using System.Net;
using Casino.Sandbox.Api;

namespace Casino.Sandbox.Tests.Accounts;

/// <summary>The profile dialogs' posts: checks repeated on the server, pictures saved under made names, rows listed back in the profile.</summary>
public sealed class ProfileEndpointTests(AccountFixture sandbox) : IClassFixture<AccountFixture>
{
    /// <summary>
    /// Just the start of a PNG, 19 bytes that no viewer could draw. The endpoints accept it, so a
    /// test picture needs the right leading bytes and not a complete image; the same goes for the
    /// JPEG below.
    /// </summary>
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 1, 2, 3];
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0];
    private static readonly string PngText = Convert.ToBase64String(Png);
    private static readonly string JpegText = Convert.ToBase64String(Jpeg);

    /// <summary>
    /// A new mobile number on each call gives every test its own user, so their rows don't mix on
    /// the shared host.
    /// </summary>
    private async Task<(string UserId, string Token)> PlayerAsync(string password = "old-pass")
        => await sandbox.RegisterAsync(AccountFixture.NewMobile(), password);

    private async Task<byte[]> ServedAsync(string name)
    {
        using var response = await sandbox.Http.GetAsync(sandbox.At("data/post/" + name));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsByteArrayAsync();
    }

    [Fact]
    public async Task A_profile_update_stores_name_e_mail_and_a_picture_under_a_made_name_and_a_refused_one_changes_nothing()
    {
        var (id, token) = await PlayerAsync();
        // The picture given at registration, kept to show later that the upload replaced it.
        var before = (await sandbox.ProfileAsync(id, token)).User().Text("profile_pic");

        var reply = await sandbox.PostAsync(ProfileEndpoints.UpdateProfilePath,
            ("user_id", id), ("token", token), ("email", "asha@example.com"), ("name", "  Asha Rao "), ("profile_pic", PngText));
        Assert.Equal((200, "Profile Updated Successfully"), reply.Envelope());
        var saved = reply.Text("profile_pic");
        // The post carries no file name, so the name is made by the server: 32 hexadecimal digits,
        // with an extension that follows the picture's content.
        Assert.Matches("^profile_[0-9a-f]{32}\\.png$", saved);
        // The served bytes equal the posted ones, so the picture is stored as it came, without
        // being encoded anew.
        Assert.Equal(Png, await ServedAsync(saved));
        var user = (await sandbox.ProfileAsync(id, token)).User();
        // The name was posted with spaces around it and is stored trimmed.
        Assert.Equal(("Asha Rao", "asha@example.com", saved), (user.Text("name"), user.Text("email"), user.Text("profile_pic")));
        Assert.NotEqual(before, saved);

        // Without a picture the stored one stays.
        reply = await sandbox.PostAsync(ProfileEndpoints.UpdateProfilePath,
            ("user_id", id), ("token", token), ("email", "a@b.in"), ("name", "Asha"), ("profile_pic", ""));
        Assert.Equal((200, saved), (reply.Envelope().Code, reply.Text("profile_pic")));

        (string Name, string Email, string Picture, string Message)[] refusals =
        [
            ("", "a@b.in", "", ProfileEndpoints.BadName.Message),
            (new string('x', 41), "a@b.in", "", ProfileEndpoints.BadName.Message),
            ("Asha", "a@b", "", ProfileEndpoints.BadEmail.Message),
            ("Asha", "a b@c.in", "", ProfileEndpoints.BadEmail.Message),
            ("Asha", "as***@b.in", Convert.ToBase64String("GIF89a"u8.ToArray()), ProfileEndpoints.BadPicture.Message),
            ("Asha", "a@b.in", "not*base64", ProfileEndpoints.BadPicture.Message),
        ];
        // The cases cover an empty name, one of 41 characters, an address without a dot after the
        // @, one with a space, a GIF, and text that isn't base64.
        foreach (var (name, email, picture, message) in refusals)
        {
            reply = await sandbox.PostAsync(ProfileEndpoints.UpdateProfilePath,
                ("user_id", id), ("token", token), ("email", email), ("name", name), ("profile_pic", picture));
            Assert.Equal((406, message), reply.Envelope());
        }
        // These are the values of the last accepted post, so none of the six refusals stored a
        // part of its form.
        user = (await sandbox.ProfileAsync(id, token)).User();
        Assert.Equal(("Asha", "a@b.in", saved), (user.Text("name"), user.Text("email"), user.Text("profile_pic")));
    }

    [Fact]
    public async Task The_refuse_next_hook_refuses_one_post_of_its_endpoint_only_and_a_dead_session_answers_411_first()
    {
        var (id, token) = await PlayerAsync();
        // Arms a single refusal for one endpoint, with the message it is to give. The second call
        // names a path the hook doesn't know; it gets 400 and leaves the armed refusal in place.
        Assert.Equal(200, (await sandbox.PostAsync(ProfileEndpoints.RefuseNextPath, ("path", "update_profile"), ("message", "Server busy"))).Envelope().Code);
        Assert.Equal(400, (await sandbox.PostAsync(ProfileEndpoints.RefuseNextPath, ("path", "../etc"))).Envelope().Code);

        // The session is checked before the armed refusal, so this post answers 411 without using
        // it up; the next one still receives it.
        var wrongToken = await sandbox.PostAsync(ProfileEndpoints.UpdateProfilePath, ("user_id", id), ("token", "nope"), ("email", "a@b.in"), ("name", "X"));
        Assert.Equal(411, wrongToken.Envelope().Code);
        var refused = await sandbox.PostAsync(ProfileEndpoints.UpdateProfilePath, ("user_id", id), ("token", token), ("email", "a@b.in"), ("name", "Changed"));
        Assert.Equal((406, "Server busy"), refused.Envelope());
        Assert.Equal("Asha", (await sandbox.ProfileAsync(id, token)).User().Text("name"));
        // The same form as before now passes, which shows that the refusal was spent after one
        // post. It has no picture field at all, and that is accepted just like an empty one.
        var next = await sandbox.PostAsync(ProfileEndpoints.UpdateProfilePath, ("user_id", id), ("token", token), ("email", "a@b.in"), ("name", "Changed"));
        Assert.Equal(200, next.Envelope().Code);
    }

    [Fact]
    public async Task A_password_change_needs_the_old_password_and_the_new_one_signs_in()
    {
        var mobile = AccountFixture.NewMobile();
        var (id, token) = await sandbox.RegisterAsync(mobile, "first-pass");
        // Each of the two refused posts breaks one rule only: here the old password is wrong and
        // the new one acceptable, below it is the other way round. The third post still succeeds
        // with "first-pass", so neither refusal changed the password.
        var wrong = await sandbox.PostAsync(ProfileEndpoints.ChangePasswordPath, ("old_password", "guess"), ("new_password", "second-pass"), ("user_id", id), ("token", token));
        Assert.Equal((406, ProfileEndpoints.WrongOldPassword.Message), wrong.Envelope());
        var tooShort = await sandbox.PostAsync(ProfileEndpoints.ChangePasswordPath, ("old_password", "first-pass"), ("new_password", "abc"), ("user_id", id), ("token", token));
        Assert.Equal((406, ProfileEndpoints.BadNewPassword.Message), tooShort.Envelope());
        var changed = await sandbox.PostAsync(ProfileEndpoints.ChangePasswordPath, ("old_password", "first-pass"), ("new_password", "second-pass"), ("user_id", id), ("token", token));
        Assert.Equal((200, "Password changed successfully"), changed.Envelope());

        // A login with the replaced password answers 404.
        Assert.Equal(404, (await sandbox.PostAsync(AccountEndpoints.LoginPath, ("mobile", mobile), ("password", "first-pass"))).Envelope().Code);
        Assert.Equal(200, (await sandbox.PostAsync(AccountEndpoints.LoginPath, ("mobile", mobile), ("password", "second-pass"))).Envelope().Code);
    }

    [Fact]
    public async Task Bank_and_crypto_details_share_one_row_each_half_kept_when_the_other_is_sent()
    {
        var (id, token) = await PlayerAsync();
        (string, string)[] Session() => [("user_id", id), ("token", token)];
        (string, string)[] bank = [("ifsc_code", "SBIN0001234"), ("acc_holder_name", "Asha Rao"), ("bank_name", "State Bank"), ("acc_no", "123456789")];

        // Copies the valid bank form with one field exchanged: 8 digits are too few for an account
        // number, while the 9 of the original pass.
        var shortNumber = await sandbox.PostAsync(ProfileEndpoints.BankDetailsPath,
            [.. bank.Select(f => f.Item1 == "acc_no" ? ("acc_no", "12345678") : f), .. Session(), ("passbook_img", JpegText)]);
        Assert.Equal((406, ProfileEndpoints.BadAccountNumber.Message), shortNumber.Envelope());
        var noPassbook = await sandbox.PostAsync(ProfileEndpoints.BankDetailsPath, [.. bank, .. Session(), ("passbook_img", "")]);
        Assert.Equal((406, ProfileEndpoints.BadBank.Message), noPassbook.Envelope());
        var noQr = await sandbox.PostAsync(ProfileEndpoints.BankDetailsPath,
            ("crypto_address", "TXYZ123"), ("crypto_wallet_type", "USDT TRC20"), ("user_id", id), ("token", token), ("crypto_qr", ""));
        Assert.Equal((406, ProfileEndpoints.BadCrypto.Message), noQr.Envelope());
        // The three refused posts created no row, so the single row found later comes from the
        // accepted ones.
        Assert.Empty((await sandbox.ProfileAsync(id, token)).GetProperty("user_bank_details").EnumerateArray());

        Assert.Equal((200, "Bank details updated successfully"),
            (await sandbox.PostAsync(ProfileEndpoints.BankDetailsPath, [.. bank, .. Session(), ("passbook_img", JpegText)])).Envelope());
        // Sent without any bank field. The reply names the crypto half, so the endpoint tells the
        // two forms apart by what they contain.
        Assert.Equal((200, "Crypto details updated successfully"), (await sandbox.PostAsync(ProfileEndpoints.BankDetailsPath,
            ("crypto_address", "TXYZ123"), ("crypto_wallet_type", "USDT TRC20"), ("user_id", id), ("token", token), ("crypto_qr", PngText))).Envelope());

        var rows = (await sandbox.ProfileAsync(id, token)).GetProperty("user_bank_details").EnumerateArray().ToList();
        // Both posts end up in one row, and the bank fields checked next are still filled although
        // the crypto post, which came last, left them out.
        var row = Assert.Single(rows);
        Assert.Equal(("State Bank", "SBIN0001234", "Asha Rao", "123456789"),
            (row.Text("bank_name"), row.Text("ifsc_code"), row.Text("acc_holder_name"), row.Text("acc_no")));
        Assert.Equal(("TXYZ123", "USDT TRC20"), (row.Text("crypto_address"), row.Text("crypto_wallet_type")));
        // Each picture gets a prefix for its purpose and an extension for its format: the JPEG
        // becomes .jpg, the PNG .png.
        Assert.Matches("^passbook_[0-9a-f]{32}\\.jpg$", row.Text("passbook_img"));
        Assert.Matches("^crypto_qr_[0-9a-f]{32}\\.png$", row.Text("crypto_qr"));
        Assert.Equal(Jpeg, await ServedAsync(row.Text("passbook_img")));
        Assert.Equal(Png, await ServedAsync(row.Text("crypto_qr")));
    }

    [Fact]
    public async Task Identity_documents_are_checked_again_and_listed_back_waiting_for_review()
    {
        var (id, token) = await PlayerAsync();
        (string Aadhaar, string Pan, string AadhaarPicture, string PanPicture, int Code, string Message)[] cases =
        [
            ("12345678901", "ABCDE1234F", JpegText, JpegText, 406, ProfileEndpoints.BadAadhaar.Message),
            ("1234567890123", "ABCDE1234F", JpegText, JpegText, 406, ProfileEndpoints.BadAadhaar.Message),
            ("１２３４５６７８９０１２", "ABCDE1234F", JpegText, JpegText, 406, ProfileEndpoints.BadAadhaar.Message),
            ("123456789012", "abcde1234f", JpegText, JpegText, 406, ProfileEndpoints.BadPan.Message),
            ("123456789012", "ABCDE1234F", "", JpegText, 406, ProfileEndpoints.MissingDocuments.Message),
            ("123456789012", "ABCDE1234F", JpegText, Convert.ToBase64String("<svg/>"u8.ToArray()), 406, ProfileEndpoints.MissingDocuments.Message),
            ("123456789012", "ABCDE1234F", JpegText, PngText, 200, "KYC details submitted successfully"),
        ];
        // The cases run in order: 11 digits, 13 digits, 12 full-width digits, a PAN in lower case,
        // a missing picture, and an SVG in place of one. The full-width digits count as digits for
        // char.IsDigit, so the check has to be limited to 0 to 9. Only the last case is accepted.
        foreach (var (aadhaar, pan, aadhaarPicture, panPicture, code, message) in cases)
        {
            var reply = await sandbox.PostAsync(ProfileEndpoints.KycPath, ("aadhar_no", aadhaar), ("aadhar_img", aadhaarPicture),
                ("pan_img", panPicture), ("pan_no", pan), ("user_id", id), ("token", token));
            Assert.Equal((code, message), reply.Envelope());
        }
        // Exactly one row after seven posts means that the six refused ones stored nothing.
        var row = Assert.Single((await sandbox.ProfileAsync(id, token)).GetProperty("user_kyc").EnumerateArray());
        Assert.Equal(("123456789012", "ABCDE1234F", "0"), (row.Text("aadhar_no"), row.Text("pan_no"), row.Text("status")));
        // The two pictures differ in format, so a mix-up between the two fields would show here.
        Assert.Equal(Jpeg, await ServedAsync(row.Text("aadhar_img")));
        Assert.Equal(Png, await ServedAsync(row.Text("pan_img")));
    }
}
