namespace Norvane.Scripts.Settings;

/// <summary>The text language; None stands for no choice and reads the English texts.</summary>
public enum LanguageEnum
{
    None = -1,
    Chs = 0,
    En = 1,
}
