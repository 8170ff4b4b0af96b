namespace AdNetwork;

/// <summary>What an ad shows: an advertiser, a line of copy, a call to action and two colours (0xRRGGBB).</summary>
public sealed record Creative(string Advertiser, string Headline, string CallToAction, uint Background, uint Accent);

/// <summary>The simulated network's own demand: a few advertisers that take any slot.</summary>
public static class HouseInventory
{
    public static readonly IReadOnlyList<Creative> Creatives =
    [
        new("Pneus Tatu-Bola", "Pneus que rodam mais e gastam menos", "Saiba mais", 0x1F3A5F, 0xF2B134),
        new("Café Serra do Orvalho", "O café da estrada, moído na hora", "Experimente", 0x4A2C1D, 0xE8C07D),
        new("Lava-Rápido Bolha Azul", "Seu carro brilhando em 15 minutos", "Agendar", 0x0B6E99, 0x9BE7FF),
        new("Oficina Chave de Ouro", "Revisão completa com hora marcada", "Ver ofertas", 0x2E4D2C, 0xF5D547),
    ];
}
