using System.Globalization;

namespace Casino.Sandbox.Store;

/// <summary>The bank half of a payout-details row.</summary>
public sealed record BankDetails(string BankName, string IfscCode, string AccHolderName, string AccNo, string PassbookImg);

/// <summary>The crypto half of a payout-details row.</summary>
public sealed record CryptoDetails(string Address, string WalletType, string Qr);

/// <summary>The identity documents: numbers and the file names of their pictures.</summary>
public sealed record KycDetails(string AadharNo, string AadharImg, string PanNo, string PanImg);

public sealed partial class SandboxStore
{
    /// <summary>Sets the name and e-mail, and the picture when one is given. False when there is no such user.</summary>
    public bool UpdateProfile(long userId, string name, string email, string? profilePic)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(email);
        lock (_gate)
        {
            using var connection = Connect();
            return NonQuery(connection, null,
                "UPDATE users SET name = $name, email = $email, profile_pic = coalesce($pic, profile_pic) WHERE id = $id;",
                ("$name", name), ("$email", email), ("$pic", profilePic), ("$id", userId)) == 1;
        }
    }

    /// <summary>Writes the bank half of the user's one payout row (made when missing); the crypto half stays.</summary>
    public void SaveBankDetails(long userId, BankDetails bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        SavePayout(userId, """
            UPDATE user_bank_details SET bank_name = $a, ifsc_code = $b, acc_holder_name = $c, acc_no = $d, passbook_img = $e,
                updated_date = $now WHERE id = $row;
            """, bank.BankName, bank.IfscCode, bank.AccHolderName, bank.AccNo, bank.PassbookImg);
    }

    /// <summary>Writes the crypto half of the user's one payout row (made when missing); the bank half stays.</summary>
    public void SaveCryptoDetails(long userId, CryptoDetails crypto)
    {
        ArgumentNullException.ThrowIfNull(crypto);
        SavePayout(userId, """
            UPDATE user_bank_details SET crypto_address = $a, crypto_wallet_type = $b, crypto_qr = $c,
                updated_date = $now WHERE id = $row;
            """, crypto.Address, crypto.WalletType, crypto.Qr);
    }

    /// <summary>Replaces the user's one identity-document row (made when missing); a new submission waits for review again.</summary>
    public void SaveKyc(long userId, KycDetails kyc)
    {
        ArgumentNullException.ThrowIfNull(kyc);
        lock (_gate)
        {
            using var connection = Connect();
            using var tx = connection.BeginTransaction(deferred: false);
            var now = WireNow();
            var row = Scalar(connection, tx, "SELECT id FROM user_kyc WHERE user_id = $id ORDER BY id LIMIT 1;", ("$id", userId))
                ?? Scalar(connection, tx, "INSERT INTO user_kyc (user_id, added_date, updated_date) VALUES ($id, $now, $now) RETURNING id;",
                    ("$id", userId), ("$now", now));
            NonQuery(connection, tx, """
                UPDATE user_kyc SET aadhar_no = $a, aadhar_img = $b, pan_no = $c, pan_img = $d, status = '0', reason = '',
                    updated_date = $now WHERE id = $row;
                """, ("$a", kyc.AadharNo), ("$b", kyc.AadharImg), ("$c", kyc.PanNo), ("$d", kyc.PanImg), ("$now", now), ("$row", row));
            tx.Commit();
        }
    }

    private void SavePayout(long userId, string update, params string[] values)
    {
        lock (_gate)
        {
            using var connection = Connect();
            using var tx = connection.BeginTransaction(deferred: false);
            var now = WireNow();
            var row = Scalar(connection, tx, "SELECT id FROM user_bank_details WHERE user_id = $id ORDER BY id LIMIT 1;", ("$id", userId))
                ?? Scalar(connection, tx, "INSERT INTO user_bank_details (user_id, added_date, updated_date) VALUES ($id, $now, $now) RETURNING id;",
                    ("$id", userId), ("$now", now));
            var parameters = new List<(string, object?)> { ("$now", now), ("$row", row) };
            for (var i = 0; i < values.Length; i++)
                parameters.Add(("$" + (char)('a' + i), values[i]));
            NonQuery(connection, tx, update, [.. parameters]);
            tx.Commit();
        }
    }

    /// <summary>Now as the account replies write dates ("2024-03-05 00:07:09", UTC).</summary>
    private string WireNow() => _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
