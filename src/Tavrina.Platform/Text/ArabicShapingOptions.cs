namespace Tavrina.Platform.Text;

/// <summary>What the shaper does besides joining and ordering.</summary>
/// <param name="KeepDiacritics">Keep Arabic diacritics instead of removing them.</param>
/// <param name="EasternDigits">Write 0–9 as Arabic-Indic digits.</param>
internal readonly record struct ArabicShapingOptions(bool KeepDiacritics, bool EasternDigits);
