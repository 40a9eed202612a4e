namespace Vexibeat.Shell;

/// <summary>The loading picture of each interface language (the codes of the localization table).</summary>
public enum E_ImgLoading { EN = 0, VN = 1, FR = 2, DE = 3, IT = 4, ES = 5, JP = 6, KR = 7, TC = 8, BR = 9, RU = 10, TR = 11, AR = 12, TH = 13, ID = 14, SC = 15 }
