using System.Globalization;

namespace Game.Acquisition;

/// <summary>Object names of the menu lists' rows: "btn_Carro_" and the car's catalogue index.</summary>
public static class CarRowNames
{
    public const string Prefix = "btn_Carro_";

    public static string Of(int catalogueIndex) => Prefix + catalogueIndex.ToString(CultureInfo.InvariantCulture);
}
