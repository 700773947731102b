using Tunnelgeist.Content.Level;

namespace Tunnelgeist.Content.Scenes;

/// <summary>
/// The plan of the tunnel under the city, two units a character, north at the top. The entrance with
/// its ladder (area 1) lies in the south-west; the west tunnel (2) climbs north along its deep channel
/// and turns east into the cistern (4), the tall round chamber in the middle where the north drain (7)
/// leads up to the shrine, the tunnel behind door 3 runs east to the outfall (8), and two tunnels drop
/// south: one to the pump room (3), which the entrance also reaches, and the collapsed tunnel (5) that
/// bends east and south to the storage vault (6), whose service passage leads back west to the pump
/// room. So 1–2–4–3–1 and 4–5–6–3–4 are the two loops.
/// <para>
/// Markers: P player spawn points, T travel doors, W tunnel doors, F fittings, M moonlight shafts,
/// L lamps, O orbs, I items, V gas valves, K the spike trap, S sound boxes, J jump scares, B burst lights,
/// X spirits (0 Doz, 1 Zizi, 2 Ziva, 3 Voraz, 4 Viz), Y Viz's places (waiting, talking, farewell),
/// H the stalkers' home and sleeping place, E volumes (0 the shrine's threshold, 1 the stalkers' goal,
/// 2 the furnace, 3 the way out), R the poltergeist's objects.
/// </para>
/// </summary>
public static class SewerMap
{
    /// <summary>The map as written.</summary>
    public const string Text = """
        scale 2

        plan

                                 7777777
                                 7777777
                                 7777777
                                 7777777
                                 7777777
                                    =
                                    =
                                    =
                                    7
                                    =
                                    =
                                    =
                                    =
                                444444444
                                444444444                 888888
                                444444444                 888888
                                444444444                 888888
               ~~~~~~~~2~~~~~~~~444444444============8====888888
               ~                444444444                 888888
               ~                444444444                 888888
               ~                444444444                 888888
               ~                444444444
               ~                  =   :
               ~                  =   :
               2                  =   :
               ~                  3   ::::::5:::::
               ~                  =              :
               ~                  =              :
               ~                  =              :
               ~           333333333             :
               ~           333333333          66666666
           111111111       333333333          66666666
           111111111       333333333          66666666
           111111111===1===333333333-----6----66666666
           111111111       333333333          66666666
           111111111       333333333          66666666
           111111111                          66666666
                                              66666666
        end

        marks

                                    F3
                                    I4
                                    E0
                                  Y0 X4


                                    P4
                                    E1

                                    B1

                                    M2


                                 L1
                                  O2   R1                   L8
                                 S1
                    O1 M5 J0        M1      W3      M4         F16
                                       S2
               X0                J1   O3
               B0                   P5 L2


               O0                     F10

                                  L5     F8   F9
               S0
                                                 K0
               W0
                               V4                W1
               L9          V0      V2               F11
            F0               F4 F5
            P0                 L4                 J2
                       M3      P2      L10  W2   L7  F12
           T1  L0               X3                 H0
             O4 P1          F6 F7  V3           I0
                T0                             F14  F15
                                                  F13



        end

        marks


                                    L3
                                      Y2
                                    Y1










                                   X1


                  L11       R0                                 E3







                                           I2  S4




                            O5
            M0
           F2                                   P3  S5

                                  S3
           F17   I1         I3   T2
                  F1                           H1 E2




        end

        marks


























                                            X2









                           V1





        end

        marks


























                                          L6















        end

        chambers
        1 square height 4.5      # the entrance under the ladder shaft
        3 square height 5        # the pump room
        4 round height 12 pool 3.2 oculus 1.6   # the cistern
        6 square height 4        # the storage vault
        7 square height 4        # the shrine at the end of the north drain
        8 square height 6        # the outfall's chamber
        end

        markers
        # The entrance (area 1).
        F0 kind ladder wall n
        M0 kind ceiling
        P0 dz 0.4 yaw 160        # new game: at the ladder's foot, looking at the shop door
        T0 wall s kind gunshop
        P1 dz 0.6 yaw 0          # back from the shop, just out of its door
        T1 wall w kind house
        L0 y 3.9 kind bulb
        F1 kind crates dz -0.6
        O4 dx -4.6 dz 1 y 1.3    # in the niche behind the false panel
        F17 kind niche wall w dz 1   # a niche bricked up with a panel only the ghost camera sees through
        F2 kind pipes wall w len 6
        I1 dz 0.8                # where the racket would lie: it is bought in the shop
        # The west tunnel (area 2).
        W0 face s                # door 0, opened from the entrance's side
        O0 y 1.6
        O1 y 1.8
        B0 wall e y 2.4
        J0 dz 1.3
        X0 dx 1.3
        R0 dz -1.3
        S0 dx -1.3 y 0.3
        L9 wall w y 2.3 kind bulb
        # The cistern (area 4).
        M1 kind oculus
        L1 wall r y 4 kind big
        L2 wall r y 4 kind big
        O2 y 2
        O3 y 2.5
        J1
        X1
        P5 dz 0.5 yaw 0          # back from the ghost dimension
        R1
        S1 y 0.3
        S2 y 0.3
        # The north drain and the shrine (area 7).
        F3 kind shrine wall n
        I4 dz -2.55 y -3.77      # Zira on the altar, 5 below until the story raises her
        E0 dz 1                  # the shrine's threshold
        Y0
        Y1
        Y2
        B1 wall w y 2.4
        L3 y 1.7 kind candles
        E1                       # the stalkers' goal
        X4
        P4 yaw 0
        M2 kind crown
        # The pump room (area 3).
        F4 kind pump
        F5 kind pump
        F6 kind desk wall s
        I3 dz 0.45 y 0.83        # Voraz's book on the desk
        V0 wall w
        V1 wall w
        V2 wall e
        V3 wall e
        V4 wall n
        T2 wall s kind church
        L4 y 4.6 kind bulb
        X3
        O5 y 1.8
        S3 y 0.3
        F7 kind pipes wall s len 6
        P2 yaw 0
        # The tunnels between the entrance, the pump room and the collapsed tunnel.
        M3 kind crown
        L5 wall w y 2.3 kind bulb
        M5 kind crown             # over the west tunnel's bend
        L10 wall n y 2.2 kind bulb # in the service passage
        L11 wall n y 2.3 kind bulb # at the west tunnel's bend
        # The collapsed tunnel (area 5).
        F8 kind rubble side n
        F9 kind rubble side s
        F10 kind rubble side e
        I2 dz 1.35               # Ziva's toy car on the south walkway
        K0 lever e               # the spike trap, its lever on the east walkway
        W1 face n                # door 1 into the vault
        X2
        S4 dz -1.3 y 0.3
        L6 wall n y 2.3 kind bulb
        # The storage vault (area 6).
        F11 kind shelf wall n
        F12 kind shelf wall e
        F13 kind furnace wall s
        F14 kind mattress
        F15 kind crates
        I0 y 0.02                # Doz's glasses on the floor by the mattress
        H0                       # the stalkers' home
        H1                       # stalker 0's sleeping place
        J2
        E2 dz 0.4                # the furnace's burn volume
        L7 y 3.6 kind bulb
        S5 y 0.3
        P3 yaw 90
        # Doors 2 and 3, and the outfall (area 8).
        W2 face w                # door 2 into the vault from the service passage
        W3 face w                # door 3, locked until the end
        F16 kind outfall wall e
        E3 dx 2.6                # beyond the bars: the way out
        M4 kind crown
        L8 y 4.5 kind bulb
        end
        """;

    /// <summary>The map, read.</summary>
    public static LevelMap Parse() => LevelMap.Parse(Text);
}
