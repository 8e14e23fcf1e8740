/// <summary>Reply records of the account service; each reply kind is a nested class.</summary>
public partial class ResponseClass
{
    /// <summary>The server's message table (GetResponseMessage), kept under "responsMessage".</summary>
    public class ResponseMessage
    {
        public class Root
        {
            public int rs;
            public object? res;
            public List<Rc>? rc;
            public string? msgkey;
            public string? ukey;
        }

        /// <summary>One message of the table; only msgCode and msgInEng are read.</summary>
        public class Rc
        {
            public int id;
            public bool typeOfMsg;
            public int msgCode;
            public string? msgKey;
            public string? msgInEng;
            public string? msgInHindi;
        }

        public class Res
        {
            public int id;
            public object? typeOfMsg;
            public int msgCode;
            public object? msgKey;
            public object? msgInEng;
            public object? msgInHindi;
        }
    }
}
