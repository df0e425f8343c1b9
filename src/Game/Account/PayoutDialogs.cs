/*
 * Handles the bank, crypto and identity forms of the profile screen, from picking pictures to
 * saving and pre-filling. A save button reads its fields, runs them through Passes and starts
 * SendPayout or SendKyc without waiting; those act on the reply only if the component still lives.
 * Pre-filling runs at the end of the settings fetch and carries that fetch's sequence number, so a
 * newer refresh or a sign-out stops it at its next check. The forms share the keeper: its base64
 * buffers feed the posts, while downloaded pictures go into its sprite members.
 */
using System.Text.RegularExpressions;
using Casino.Engine.Core;
using Casino.Engine.Diagnostics;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Casino.Game.App.Config;
using Casino.Game.Net;
using Casino.Game.Ui;

namespace Casino.Game.Account;

/// <summary>
/// The payout details (bank or crypto, one dialog with a tab each) and the identity documents: the
/// checks in their order, the posts, and the pre-fill from the profile reply. Pictures go out from
/// the keeper's buffers, which are emptied once the backend accepted the form.
/// </summary>
public sealed partial class Profile
{
    public const string FillBankToast = "Please fill bank details";
    public const string FillAccountToast = "Please fill account number";
    public const string FillHolderToast = "Please fill account holder name";
    public const string FillIfscToast = "Please fill IFSC Code";
    public const string UploadPassbookToast = "Please upload passbook image";
    public const string ValidAccountToast = "Please Enter valid Account Number";
    public const string FillCryptoAddressToast = "Please fill crypto address";
    public const string FillCryptoWalletToast = "Please fill crypto wallet";
    public const string UploadCryptoToast = "Please upload crypto image";
    public const string FillAadharToast = "Please fill your aadhar number";
    public const string UploadAadharToast = "Please upload your aadhar photo";
    public const string FillPanToast = "Please fill your pan number";
    public const string UploadPanToast = "Please upload your pan image";
    public const string ValidAadharToast = "Please Enter a Valid Aadhaar Number";
    public const string ValidPanToast = "Please Enter a Valid PAN Number";

    // Bank form.
    public InputField? bank_name;
    public InputField? account_number;
    public InputField? account_holder_name;
    public InputField? IFSCCode;
    public Image? passbook_img;
    public Node? passbook_logo_img;
    public Node? bank_panel;
    public Node? bank_selected;

    // Crypto form.
    public InputField? crypto_address;
    public InputField? crypto_wallet_type;
    public Image? crypto_img;
    public Node? crypto_logo_img;
    public Node? crypto_panel;
    public Node? crypto_selected;

    // Identity documents.
    public InputField? aadhar_no;
    public InputField? pan_no;
    public Image? aadhar_img;
    public Image? pan_img;
    public Node? aadhar_logo_img;
    public Node? pan_logo_img;

    /// <summary>The dialogs that hold the payout forms and the documents form, closed when the backend accepts them.</summary>
    public Node? PayoutPopup;
    public Node? KycPopup;

    /// <summary>
    /// Exactly twelve ASCII digits: "123412341234" matches, while "1234 1234 1234" fails on its
    /// spaces. The explicit 0-9 range matters because \d in .NET also matches digits of other
    /// scripts.
    /// </summary>
    [GeneratedRegex(@"^[0-9]{12}$", RegexOptions.CultureInvariant)]
    private static partial Regex AadharPattern();

    /// <summary>
    /// Five capitals, four digits and one capital, as in "ABCDE1234F". Matching is case-sensitive
    /// and the field is not upper-cased first, so "abcde1234f" is refused.
    /// </summary>
    [GeneratedRegex(@"^[A-Z]{5}[0-9]{4}[A-Z]$", RegexOptions.CultureInvariant)]
    private static partial Regex PanPattern();

    /// <summary>0 shows the bank form and its tab mark, anything else the crypto ones.</summary>
    public void SwitchBankAndCrypto(int which)
    {
        bool bank = which == 0;
        bank_panel?.SetActive(bank);
        bank_selected?.SetActive(bank);
        crypto_panel?.SetActive(!bank);
        crypto_selected?.SetActive(!bank);
    }

    /// <summary>
    /// The argument is dropped because the target is fixed: "passbook" is also the buffer name that
    /// SendPayout clears after a bank save.
    /// </summary>
    public void OnUpdatePassbookImageButtonClick(string ignored) => Pick("passbook", passbook_img, passbook_logo_img);

    /// <summary>
    /// Here the caller's string chooses the gallery target and reaches OpenGallery unchanged, so
    /// the button's setup decides it.
    /// </summary>
    public void OnUpdateCryptoImageButtonClick(string target) => Pick(target, crypto_img, crypto_logo_img);

    public void OnUpdateAadharImageButtonClick(string target) => Pick(target, aadhar_img, aadhar_logo_img);

    public void OnUpdatePanImageButtonClick(string target) => Pick(target, pan_img, pan_logo_img);

    /// <summary>
    /// Queues the pick on the world's main thread instead of opening the gallery inside the
    /// caller's own call. Without a world nothing is queued.
    /// </summary>
    public void UpdateAadharImage(string target) => World?.MainThread.Post(_ => OnUpdateAadharImageButtonClick(target), null);

    public void UpdatePanImage(string target) => World?.MainThread.Post(_ => OnUpdatePanImageButtonClick(target), null);

    private static void Pick(string target, Image? image, Node? placeholder)
    {
        // The picture's parent is switched on before the gallery opens, since a picture under an
        // inactive node would not be visible.
        image?.Node.Parent?.SetActive(true);
        ImageUtil.Instance?.OpenGallery(target, image, placeholder);
    }

    /// <summary>The first check of <paramref name="checks"/> that fails toasts its message; true when all pass.</summary>
    private static bool Passes(params (bool Fails, string Toast)[] checks)
    {
        // The array is built before the call, so every condition has been evaluated even when the
        // first one fails. Each must therefore cope with empty text; only the toast depends on the
        // order.
        foreach (var (fails, toast) in checks)
        {
            if (!fails) continue;
            CommonUtil.ShowToast(toast);
            return false;
        }
        return true;
    }

    /// <summary>
    /// An unassigned field reads as empty text, so it fails the same "please fill" check as a blank
    /// one.
    /// </summary>
    private static string TextOf(InputField? field) => field?.Text ?? "";

    public void OnUpdateBankDetails()
    {
        var keeper = SpriteManager.Instance;
        if (keeper == null) return;
        // Each field is read once, so the text that was checked is the text that is posted.
        string bank = TextOf(bank_name), number = TextOf(account_number), holder = TextOf(account_holder_name), ifsc = TextOf(IFSCCode);
        // The length check comes last so that an empty number gets the "fill" toast, not the
        // "valid" one. With everything else present, an 8-character number stops at 8 < 9, and one
        // of 9 characters goes out.
        if (!Passes(
            (bank.Length == 0, FillBankToast),
            (number.Length == 0, FillAccountToast),
            (holder.Length == 0, FillHolderToast),
            (ifsc.Length == 0, FillIfscToast),
            (keeper.base64forimgpassbook.Length == 0, UploadPassbookToast),
            (number.Length < 9, ValidAccountToast))) return;
        // The task is not awaited, so the handler returns while the post runs. The form is
        // complete by then, and later typing does not change what is sent.
        _ = SendPayout("bank", "passbook",
        [
            new("ifsc_code", ifsc),
            new("acc_holder_name", holder),
            new("bank_name", bank),
            new("acc_no", number),
            .. Session(),
            new("passbook_img", keeper.base64forimgpassbook),
        ]);
    }

    public void OnUpdateCryptoDetails()
    {
        var keeper = SpriteManager.Instance;
        if (keeper == null) return;
        string address = TextOf(crypto_address), wallet = TextOf(crypto_wallet_type);
        if (!Passes(
            (address.Length == 0, FillCryptoAddressToast),
            (wallet.Length == 0, FillCryptoWalletToast),
            (keeper.base64forimgcrypto.Length == 0, UploadCryptoToast))) return;
        // The crypto buffer goes by the name "qr" when cleared, though it is read from
        // base64forimgcrypto; "crypto" here only labels the log lines.
        _ = SendPayout("crypto", "qr",
        [
            new("crypto_address", address),
            new("crypto_wallet_type", wallet),
            .. Session(),
            new("crypto_qr", keeper.base64forimgcrypto),
        ]);
    }

    private static KeyValuePair<string, string>[] Session()
    {
        // Read when the form is sent, so a token stored by a later profile refresh is the one
        // used.
        var prefs = Configuration.Prefs;
        return [new("user_id", prefs.GetString(PrefKeys.Id)), new("token", prefs.GetString(PrefKeys.Token))];
    }

    private async Task SendPayout(string kind, string buffer, KeyValuePair<string, string>[] form)
    {
        var api = APIManager.Instance;
        if (api == null) return;
        BankOutputs reply;
        try
        {
            reply = await api.Post<BankOutputs>(Configuration.Update_bank_details, form);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Saving the " + kind + " details failed: " + e.Message);
            return;
        }
        // The screen may have been destroyed during the post; the buffer, dialog and toast are
        // then left alone.
        if (!this.IsAlive()) return;
        LogReply("update_bank_details (" + kind + ")", reply);
        // A refused form keeps its picture buffer and its open dialog, so it can be sent again
        // without a new pick.
        if (reply.code != 200) return;
        SpriteManager.Instance?.ClearBuffer(buffer);
        // The player may have closed the dialog while the post ran, so it is closed only if still
        // active.
        if (PayoutPopup != null && PayoutPopup.ActiveSelf) PopUpPanelClose(PayoutPopup);
        CommonUtil.ShowToast(reply.message ?? "");
    }

    public void OnUpdate_kyc()
    {
        var keeper = SpriteManager.Instance;
        if (keeper == null) return;
        string aadhar = TextOf(aadhar_no), pan = TextOf(pan_no);
        // Presence is checked in form order and formats only afterwards. A number of "123" with no
        // photo picked toasts the missing photo first; its format is reported once both pictures
        // and the other number are there.
        if (!Passes(
            (aadhar.Length == 0, FillAadharToast),
            (keeper.base64forimgaadhar.Length == 0, UploadAadharToast),
            (pan.Length == 0, FillPanToast),
            (keeper.base64forimgpan.Length == 0, UploadPanToast),
            (!AadharPattern().IsMatch(aadhar), ValidAadharToast),
            (!PanPattern().IsMatch(pan), ValidPanToast))) return;
        _ = SendKyc(
        [
            new("aadhar_no", aadhar),
            new("aadhar_img", keeper.base64forimgaadhar),
            new("pan_img", keeper.base64forimgpan),
            new("pan_no", pan),
            .. Session(),
        ]);
    }

    private async Task SendKyc(KeyValuePair<string, string>[] form)
    {
        var api = APIManager.Instance;
        if (api == null) return;
        messageprint reply;
        try
        {
            reply = await api.Post<messageprint>(Configuration.Update_kyc, form);
        }
        catch (BackendRequestException e)
        {
            Log.Warning("Sending the documents failed: " + e.Message);
            return;
        }
        if (!this.IsAlive()) return;
        LogReply("update_kyc", reply);
        // Only an accepted form empties the two buffers and closes the dialog, whereas the reply's
        // message is toasted for a refusal too.
        if (reply.code == 200)
        {
            var keeper = SpriteManager.Instance;
            keeper?.ClearBuffer("adhar");
            keeper?.ClearBuffer("pan");
            if (KycPopup != null && KycPopup.ActiveSelf) PopUpPanelClose(KycPopup);
        }
        CommonUtil.ShowToast(reply.message ?? "");
    }

    /// <summary>
    /// Fills the payout and document forms from the last profile reply, each only when the reply
    /// holds exactly one row of its kind. Pictures on file are shown only: sending a form again
    /// needs a new pick.
    /// </summary>
    internal Task FillPayoutDialogs() => FillPayoutDialogs(_sequence);

    private async Task FillPayoutDialogs(int sequence)
    {
        var keeper = SpriteManager.Instance;
        var pictures = ImageUtil.Instance;
        if (keeper == null || pictures == null) return;
        // Holds on to this reply object, because UpdateData puts a new one into LogInOutput and
        // the code after the awaits must not mix rows of two replies.
        var reply = LogInOutput;
        if (reply.user_bank_details.Count == 1)
        {
            var row = reply.user_bank_details[0];
            // The text is set without raising the field's change event, and a null column empties
            // the field instead of leaving older text.
            IFSCCode?.SetTextWithoutNotify(row.ifsc_code ?? "");
            account_holder_name?.SetTextWithoutNotify(row.acc_holder_name ?? "");
            account_number?.SetTextWithoutNotify(row.acc_no ?? "");
            bank_name?.SetTextWithoutNotify(row.bank_name ?? "");
            crypto_address?.SetTextWithoutNotify(row.crypto_address ?? "");
            crypto_wallet_type?.SetTextWithoutNotify(row.crypto_wallet_type ?? "");
            if (await OnFile(pictures, row.passbook_img, passbook_img, passbook_logo_img, sequence) is { } passbook) keeper.passbook_image = passbook;
            // A null from OnFile may mean no file, a failed download or an overtaken sequence, so
            // the sequence is checked separately. Without this, an old fill would go on to write
            // its document numbers over newer ones.
            if (!Current(sequence)) return;
            if (await OnFile(pictures, row.crypto_qr, crypto_img, crypto_logo_img, sequence) is { } qr) keeper.crypto_image = qr;
            if (!Current(sequence)) return;
        }
        if (reply.user_kyc.Count == 1)
        {
            var row = reply.user_kyc[0];
            aadhar_no?.SetTextWithoutNotify(row.aadhar_no ?? "");
            pan_no?.SetTextWithoutNotify(row.pan_no ?? "");
            if (await OnFile(pictures, row.pan_img, pan_img, pan_logo_img, sequence) is { } pan) keeper.pan_image = pan;
            if (!Current(sequence)) return;
            // No sequence check follows because this is the last write; OnFile already returns
            // null when overtaken, which keeps the keeper's sprite untouched.
            if (await OnFile(pictures, row.aadhar_img, aadhar_img, aadhar_logo_img, sequence) is { } aadhar) keeper.aadhar_image = aadhar;
        }
    }

    /// <summary>Downloads a picture on file in "data/post/" and shows it in its form instead of the placeholder.</summary>
    private async Task<Sprite?> OnFile(ImageUtil pictures, string? file, Image? image, Node? placeholder, int sequence)
    {
        if (string.IsNullOrEmpty(file)) return null;
        var sprite = await pictures.GetSpriteFromURLAsync(Configuration.ProfileImage + file);
        // Leaving here keeps the placeholder visible when the download failed, and keeps a late
        // picture out of a form that a newer sequence owns.
        if (sprite == null || !Current(sequence)) return null;
        if (image.IsAlive())
        {
            image!.Node.Parent?.SetActive(true);
            image.Sprite = sprite;
        }
        if (placeholder.IsAlive()) placeholder!.SetActive(false);
        return sprite;
    }
}
