"use strict";
// The server message table the login flows show their texts from (looked up by msgCode).
module.exports = (state) => {
  // An accounts section that another seed has already made is kept, so its settings survive.
  const a = (state.accounts ??= {});
  // Clients see this value as msgkey beside the result of GetAppGameSetting_V2.
  a.messageKey = "messages-1";
  // Each row is code, English, Hindi; {$mobile_no} is stored unfilled in both texts.
  const rows = [
    [2, "Something went wrong. Please try again.", "कुछ गलत हो गया। कृपया फिर से प्रयास करें।"],
    [8, "This device is already registered.", "यह डिवाइस पहले से पंजीकृत है।"],
    [9, "The number {$mobile_no} is already registered on another device.", "नंबर {$mobile_no} पहले से किसी दूसरे डिवाइस पर पंजीकृत है।"],
    [104, "A one-time code has been sent to your number.", "आपके नंबर पर एक कोड भेजा गया है।"],
    [107, "The code you entered is not valid.", "आपका डाला गया कोड सही नहीं है।"],
    [124, "Please complete your sign-up.", "कृपया अपना साइन-अप पूरा करें।"],
    [127, "This number cannot sign in. Please contact support.", "इस नंबर से साइन इन नहीं हो सकता। कृपया सहायता से संपर्क करें।"],
    [128, "The code has expired. Please ask for a new one.", "कोड की समय-सीमा समाप्त हो गई। कृपया नया कोड मांगें।"],
  ];
  // The id follows the row's position, the key its code: the first row, code 2, gets id 1 and
  // MSG_2. A row added in the middle shifts the later ids.
  a.messages = rows.map(([code, eng, hindi], i) => ({
    id: i + 1, typeOfMsg: true, msgCode: code, msgKey: `MSG_${code}`, msgInEng: eng, msgInHindi: hindi,
  }));
};
