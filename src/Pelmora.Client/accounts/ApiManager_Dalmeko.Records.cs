public static partial class ApiManager_Dalmeko
{
    /// <summary>The device-login body: plain fields, so a text never set is written as empty text.</summary>
    public class Rc_DeviceInfo
    {
        public int deviceTypeId;
        public string deviceUDID = "";
        public string deviceNotificationID = "";
        public string deviceName = "";
    }

    /// <summary>Number-login body; a text never set is written as null.</summary>
    public class Rc_LoginPostData
    {
        public int deviceTypeId { get; set; }
        public string? deviceNotificationID { get; set; }
        public string? deviceUDID { get; set; }
        public string? mn { get; set; }
        public string? tkn { get; set; }
        public int ty { get; set; }
        public bool isNewUser { get; set; }
    }

    public class Rc_OtpPostData
    {
        public int deviceTypeId { get; set; }
        public string? deviceNotificationID { get; set; }
        public string? deviceUDID { get; set; }
        public string? tkn { get; set; }
        public string? mn { get; set; }
        public string? otp { get; set; }
    }

    public class Rc_VerifyPersonalInformation
    {
        public int deviceTypeId { get; set; }
        public string? deviceNotificationID { get; set; }
        public string? deviceUDID { get; set; }
        public string? tkn { get; set; }
        public string? mn { get; set; }
        public string? nm { get; set; }
        public string? rc { get; set; }
        public int gen_id { get; set; }
        public int age { get; set; }
    }

    public class Rc_GetUserToken
    {
        public string? id { get; set; }
        public string? ucode { get; set; }
    }

    // The profile screen's one-member bodies (typed by the player; the writer escapes them).
    internal sealed class NameBody { public string? name { get; set; } }
    internal sealed class EmailBody { public string? email { get; set; } }
    internal sealed class OtpBody { public string? otp { get; set; } }
}
