/*
 * Holds the wording for the countdown's go text, the end picture's caption and the key hint, each
 * given in the order Spanish, English, Portuguese, French; the French hint names ZQSD in place of
 * WASD.
 */
using AulaArcade.Content;

namespace AulaArcade.Games.CountryRunner;

/// <summary>The texts only game 2 shows, in the four languages.</summary>
public static class CountryRunnerTexts
{
    public static readonly LocalizedText Go = new("¡YA!", "GO!", "JÁ!", "PARTEZ !");
    public static readonly LocalizedText Arrived = new("¡Llegaste al aeropuerto!", "You reached the airport!", "Você chegou ao aeroporto!", "Tu es arrivé à l'aéroport !");
    public static readonly LocalizedText Keys = new(
        "Flechas o WASD: carril, salto y rodada", "Arrows or WASD: lane, jump and roll",
        "Setas ou WASD: faixa, pulo e rolamento", "Flèches ou ZQSD : voie, saut et roulade");
}
