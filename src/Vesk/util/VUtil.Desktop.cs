using System.Net;
using System.Net.Mail;

namespace Vesk;

/// <summary>Profile files and e-mail for desktop builds.</summary>
public static partial class VUtil
{
    /// <summary>Stores <paramref name="val"/> under <paramref name="key"/> of <paramref name="section"/> in the profile file.</summary>
    public static void WriteIniString(string section, string key, string val, string filePath) =>
        VIniFile.Write(filePath, section, key, val ?? "");

    /// <summary>The value under <paramref name="key"/> of <paramref name="section"/>; the empty text when absent.</summary>
    public static string ReadIniString(string section, string key, string filePath) =>
        VIniFile.Read(filePath, section, key) ?? "";

    /// <summary>The SMTP server <see cref="SendEMail"/> uses; empty means e-mail is not configured.</summary>
    public static string SmtpHost { get; set; } = "";
    public static int SmtpPort { get; set; } = 587;
    public static bool SmtpEnableSsl { get; set; } = true;
    public static string SmtpUserName { get; set; } = "";
    /// <summary>Never written to a log.</summary>
    public static string SmtpPassword { get; set; } = "";
    public static TimeSpan SmtpTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Sends a plain e-mail through <see cref="SmtpHost"/>; false (logged) when unconfigured, refused or unreachable.</summary>
    public static bool SendEMail(string mail_sender, string mail_receiver, string subject, string body)
    {
        if (string.IsNullOrWhiteSpace(SmtpHost))
        {
            VLogger.Write_ERROR("SendEMail - no SMTP server is configured.");
            return false;
        }
        try
        {
            using var message = new MailMessage(mail_sender, mail_receiver, subject, body);
            using var client = new SmtpClient(SmtpHost, SmtpPort)
            {
                EnableSsl = SmtpEnableSsl,
                Timeout = (int)SmtpTimeout.TotalMilliseconds,
                DeliveryMethod = SmtpDeliveryMethod.Network,
            };
            if (SmtpUserName.Length > 0) client.Credentials = new NetworkCredential(SmtpUserName, SmtpPassword);
            client.Send(message);
            return true;
        }
        catch (Exception e) when (e is SmtpException or FormatException or ArgumentException or InvalidOperationException)
        {
            VLogger.Write_ERROR("SendEMail - the mail to " + mail_receiver + " was not sent: " + e.Message);
            return false;
        }
    }
}
