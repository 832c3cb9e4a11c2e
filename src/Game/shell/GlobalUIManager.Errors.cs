/*
 * Turns failure messages, account refusals and missing funds into text for the error popup. The
 * static methods only compose the wording, from their arguments alone, and the instance methods
 * gather the data and open the popup.
 */
using Engine;
using VORNClassification;

/// <summary>The failures other modules hand the shell as texts, and the texts it shows for them.</summary>
public partial class GlobalUIManager
{
    /// <summary>The text for a failure message, by the first code or phrase it contains.</summary>
    public static string StatusText(string? message)
    {
        message ??= "";
        // The order decides when several match: a message holding both 404 and 500 gets the 404
        // text. A null message ends at the connection text.
        if (message.Contains("404")) return "Apologies, you shouldn't have found this.";
        if (message.Contains("500")) return "Please contact system administrator.";
        if (message.Contains("429")) return "Something hiccupped. Please try again.";
        if (message.Contains("Invalid Credentials")) return "Username and/or password is invalid";
        return "We're unable to get a response, please check your connection.";
    }

    public void DisplayStatusCode(string? message, Action? action = null)
        => DisplayErrorPopUp(StatusText(message), "Error", action);

    /// <summary>A banned or suspended account, from the refusal's `Data` {Date, Note}.</summary>
    public void DisplayErrorCode(DataResponse reply)
    {
        ErrorLogin? info = null;
        string? data = reply.DataText();
        if (!string.IsNullOrEmpty(data))
        {
            // Unreadable details are only logged, so the player still gets a popup, built from an
            // empty ErrorLogin.
            try { info = Helper.FromJson<ErrorLogin>(data); }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Warning($"ban details unreadable: {ex.Message}");
            }
        }
        info ??= new ErrorLogin();
        var (title, text) = BanText(info.Date, info.Note ?? "");
        bool onLogin = SceneManager.GetActiveScene().Name == "LoginScreen";
        // Away from the login screen, closing the popup signs the player out; on it there is no
        // scene to leave, so no action is stored.
        DisplayErrorPopUp(text, title, onLogin ? null : Logout);
    }

    public static (string Title, string Text) BanText(DateTime date, string note)
    {
        // A date in the year 9999 stands for a ban without end; any other is shown as the day the
        // suspension ends, such as "January 05, 2030". The note is joined on or passed as an
        // argument, never made part of the format string, so braces in it cannot break the
        // formatting.
        if (date.ToString("yyyy-MM-dd HH:mm:ss", Inv).Contains("9999"))
            return ("Account Banned",
                "Your account has been [FFDE00]BANNED.[-] Feel free to contact our customer support.\n\n[i]" + note + "[/i]");
        return ("Account Suspended", string.Format(Inv,
            "Your account has been [FFDE00]SUSPENDED[-] until [FFDE00]{0:MMMM dd, yyyy}.[-] Feel free to contact our customer support.\n[i]{1}[/i]",
            date, note));
    }

    /// <summary>"Insufficient Funds" for a price the player's balance of that currency does not cover.</summary>
    public void OpenCrownRelated(CurrencyType currency, long price)
    {
        // Without an account both balances count as 0, and the text then asks for the full price.
        var account = AccountManager.Current;
        long golden = account?.GoldenCrowns ?? 0, platinum = account?.PlatinumCrowns ?? 0;
        DisplayErrorPopUp(InsufficientText(currency, price, golden, platinum), "Insufficient Funds");
    }

    public static string InsufficientText(CurrencyType currency, long price, long golden, long platinum)
    {
        // Any currency other than platinum is treated as golden.
        bool plat = currency == CurrencyType.PlatinumCrowns;
        long balance = plat ? platinum : golden;
        string have = plat
            ? string.Format(Inv, "[50FAFA]{0:n0}[-] Platinum Crowns.", platinum)
            : string.Format(Inv, "[FFDE00]{0:n0}[-] Golden Crowns.", golden);
        // The shortfall is price minus balance: 500 against 120 asks for 380 more. The price has
        // to exceed the balance, or the figure is zero or negative.
        return string.Format(Inv, "You only have {0} You need [E40000]{1:n0}[-] more.", have, price - balance);
    }
}
