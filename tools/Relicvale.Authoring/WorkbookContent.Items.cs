/*
 * Supplies the data rows of the "Item" sheet as literal content, one Item call per row. The rows
 * are grouped by stage and level, with n counting from 1 inside each level. Sheets puts ItemHeader
 * in front of them, and Item turns each call into an array of cells in that header's column order.
 * An edit here reaches an image in two steps: make-workbook writes the workbook, then build-data
 * reads it.
 */
namespace Relicvale.Authoring;

/// <summary>The items to find, stage by stage and level by level, in the order the item window shows them.</summary>
public static partial class WorkbookContent
{
    /// <summary>
    /// Stage, level and n make the key, so n must be unique in its level and changing it changes
    /// the key. Item(2, 3, 4, ...) gives 2 × 1000 + 3 × 100 + 4 = 2304, icon
    /// "Items/Stage02/heavenly_horse" and, as its photo flag is true,
    /// "Real/Stage02/heavenly_horse"; false leaves that cell an empty string. An n of 101 in level
    /// 1 would give the key of n 1 in level 2, which WorkbookRules reports as a duplicate. It also
    /// wants a count of at least 1, a Korean name and description, and a picture name without a
    /// dot, colon or backslash.
    /// </summary>
    private static IEnumerable<object?[]> ItemRows() =>
    [
        // Stage 1, level 1: the Old Stone Age
        Item(1, 1, 1, "주먹도끼", "Hand axe", 2, Thing, "hand_axe", true,
            "구석기 시대 사람들이 돌을 깨뜨려 만든 도구예요. 한 손에 쥐고 짐승을 잡거나 고기를 자를 때 썼어요. 경기도 연천 전곡리에서 나온 주먹도끼가 유명해요."),
        Item(1, 1, 2, "찍개", "Chopper", 1, Thing, "chopper", true,
            "돌의 한쪽 끝을 깨뜨려 날을 세운 구석기 시대의 도구예요. 나무를 자르거나 짐승의 뼈를 부술 때 썼어요."),
        Item(1, 1, 3, "슴베찌르개", "Tanged point", 1, Thing, "tanged_point", true,
            "자루에 꽂는 뾰족한 부분인 슴베가 달린 돌 도구예요. 나무 막대 끝에 묶어 창처럼 찌르거나 던져서 사냥했어요."),
        Item(1, 1, 4, "막집", "Paleolithic hut", 1, Structure, "hut", false,
            "나뭇가지를 세우고 풀이나 짐승 가죽을 덮어 지은 집이에요. 구석기 시대 사람들은 먹을 것을 찾아 옮겨 다녔기 때문에 잠깐 머무는 집을 지었어요."),
        Item(1, 1, 5, "구석기 사람", "Paleolithic people", 1, People, "paleolithic_people", false,
            "구석기 시대 사람들은 무리를 지어 짐승을 사냥하고 열매를 따 먹으며 살았어요. 불을 피워 음식을 익혀 먹고 추위를 이겨 냈어요."),

        // Stage 1, level 2: the New Stone Age
        Item(1, 2, 1, "빗살무늬 토기", "Comb-pattern pottery", 2, Thing, "comb_pottery", true,
            "신석기 시대 사람들이 흙으로 빚어 구운 그릇이에요. 겉면에 빗살 같은 무늬가 있고, 밑이 뾰족해서 모래땅에 꽂아 두고 곡식을 담았어요."),
        Item(1, 2, 2, "갈돌과 갈판", "Grinding stone and slab", 1, Thing, "grinding_stone", true,
            "곡식이나 도토리를 갈아서 가루로 만들 때 쓴 돌 도구예요. 넓적한 갈판 위에 곡식을 올리고 갈돌로 밀며 갈았어요."),
        Item(1, 2, 3, "가락바퀴", "Spindle whorl", 1, Thing, "spindle_whorl", true,
            "실을 뽑을 때 쓴 도구예요. 가운데 구멍에 막대를 끼워 빙빙 돌리면 식물의 껍질이나 짐승의 털이 꼬여 실이 되었어요."),
        Item(1, 2, 4, "뼈바늘", "Bone needle", 2, Thing, "bone_needle", true,
            "짐승의 뼈를 갈아서 만든 바늘이에요. 가락바퀴로 뽑은 실을 꿰어 옷이나 그물을 만들었어요."),
        Item(1, 2, 5, "움집", "Pit house", 1, Structure, "pit_house", true,
            "땅을 둥글게 파고 기둥을 세운 뒤 갈대나 풀로 지붕을 덮은 집이에요. 농사를 지으며 한곳에 머물러 살게 되면서 지었어요. 서울 암사동에 움집 유적이 있어요."),

        // Stage 1, level 3: the Bronze Age and Gojoseon
        Item(1, 3, 1, "고인돌", "Dolmen", 1, Structure, "dolmen", true,
            "청동기 시대 지배자의 무덤이에요. 커다란 덮개돌을 여러 사람이 힘을 모아 옮겨서 만들었어요. 고창, 화순, 강화의 고인돌은 유네스코 세계 유산이에요."),
        Item(1, 3, 2, "비파형 동검", "Mandolin-shaped bronze dagger", 1, Thing, "bronze_dagger", true,
            "청동으로 만든 칼로, 모양이 악기 비파를 닮아 이런 이름이 붙었어요. 고조선의 세력이 미친 곳을 알려 주는 중요한 유물이에요."),
        Item(1, 3, 3, "반달 돌칼", "Half-moon stone knife", 2, Thing, "stone_knife", true,
            "벼 이삭을 자를 때 쓴 반달 모양의 돌칼이에요. 두 구멍에 끈을 꿰어 손에 걸고 썼어요."),
        Item(1, 3, 4, "민무늬 토기", "Plain pottery", 1, Thing, "plain_pottery", true,
            "청동기 시대 사람들이 쓴, 겉에 무늬가 없는 토기예요. 밑이 평평해서 바닥에 세워 두기 좋았어요."),
        Item(1, 3, 5, "단군왕검", "Dangun Wanggeom", 1, People, "dangun", false,
            "우리 역사의 첫 나라인 고조선을 세운 임금으로 전해져요. '널리 사람을 이롭게 하라'는 홍익인간의 뜻을 품었다고 해요."),

        // Stage 2, level 1: Goguryeo
        Item(2, 1, 1, "광개토 대왕", "King Gwanggaeto the Great", 1, People, "gwanggaeto", false,
            "고구려의 제19대 왕이에요. 넓은 땅을 차지해 고구려를 강한 나라로 만들었어요. 이름에도 '땅을 넓게 연 왕'이라는 뜻이 담겨 있어요."),
        Item(2, 1, 2, "광개토 대왕릉비", "Gwanggaeto Stele", 1, Structure, "gwanggaeto_stele", true,
            "광개토 대왕의 아들 장수왕이 아버지의 업적을 새겨 세운 큰 비석이에요. 높이가 6미터가 넘고, 지금의 중국 지린성 지안에 있어요."),
        Item(2, 1, 3, "수렵도", "Hunting scene mural", 1, Thing, "hunting_mural", true,
            "고구려 무덤인 무용총의 벽에 그려진 그림이에요. 말을 탄 사람들이 활을 쏘며 사냥하는 모습에서 씩씩한 고구려 사람들의 기상을 느낄 수 있어요."),
        Item(2, 1, 4, "을지문덕", "Eulji Mundeok", 1, People, "eulji_mundeok", false,
            "고구려의 장수예요. 612년 수나라의 대군이 쳐들어오자 살수에서 크게 물리쳤는데, 이 싸움을 살수 대첩이라고 해요."),
        Item(2, 1, 5, "장군총", "Tomb of the General", 1, Structure, "general_tomb", true,
            "돌을 계단처럼 층층이 쌓아 만든 고구려의 무덤이에요. 중국 지린성 지안에 있으며, 장수왕의 무덤으로 짐작하기도 해요."),

        // Stage 2, level 2: Baekje
        Item(2, 2, 1, "근초고왕", "King Geunchogo", 1, People, "geunchogo", false,
            "백제의 제13대 왕이에요. 4세기에 땅을 넓히고 바다 건너 여러 나라와 활발하게 교류해 백제의 전성기를 열었어요."),
        Item(2, 2, 2, "백제 금동 대향로", "Gilt-bronze Incense Burner of Baekje", 1, Thing, "incense_burner", true,
            "향을 피우던 그릇으로, 1993년 부여의 절터에서 발견되었어요. 뚜껑에는 산과 사람, 여러 동물이 새겨져 있고 꼭대기에는 봉황이 앉아 있어요."),
        Item(2, 2, 3, "무령왕릉", "Tomb of King Muryeong", 1, Structure, "muryeong_tomb", true,
            "백제 무령왕과 왕비의 무덤으로, 벽돌을 쌓아 만들었어요. 1971년 충청남도 공주에서 발견되었고, 무덤의 주인을 알려 주는 돌판이 함께 나왔어요."),
        Item(2, 2, 4, "정림사지 오층 석탑", "Five-story Stone Pagoda of Jeongnimsa Temple Site", 1, Structure, "jeongnimsa_pagoda", true,
            "백제의 수도였던 부여에 있는 돌탑이에요. 나무로 만든 탑처럼 부드럽고 균형 잡힌 모습이 아름다워요."),

        // Stage 2, level 3: Silla
        Item(2, 3, 1, "선덕 여왕", "Queen Seondeok", 1, People, "seondeok", false,
            "신라의 제27대 왕으로, 우리 역사에서 처음으로 왕위에 오른 여왕이에요. 첨성대와 황룡사 구층 목탑을 세웠어요."),
        Item(2, 3, 2, "첨성대", "Cheomseongdae Observatory", 1, Structure, "cheomseongdae", true,
            "선덕 여왕 때 경주에 돌을 쌓아 만든 건축물이에요. 하늘의 별을 살피던 천문대로 알려져 있으며, 지금 남아 있는 동양의 천문대 가운데 가장 오래되었어요."),
        Item(2, 3, 3, "신라 금관", "Gold crown of Silla", 1, Thing, "gold_crown", true,
            "신라의 왕이 쓰던, 금으로 만든 관이에요. 나뭇가지와 사슴뿔 모양의 장식에 반짝이는 금 조각과 굽은 옥이 달려 있어요."),
        Item(2, 3, 4, "천마도", "Heavenly Horse painting", 1, Thing, "heavenly_horse", true,
            "경주 천마총에서 나온, 하늘을 나는 흰 말이 그려진 그림이에요. 말을 탄 사람에게 흙이 튀지 않도록 말의 옆구리에 늘어뜨리던 말다래에 그려져 있어요."),
        Item(2, 3, 5, "김유신", "Kim Yu-sin", 1, People, "kim_yusin", false,
            "신라의 장군이에요. 김춘추와 힘을 합쳐 신라가 삼국을 통일하는 데 큰 공을 세웠어요."),

        // Stage 2, level 4: Unified Silla
        Item(2, 4, 1, "불국사", "Bulguksa Temple", 1, Structure, "bulguksa", true,
            "경주 토함산에 있는 절로, 통일 신라 때 김대성이 짓기 시작했어요. 석굴암과 함께 유네스코 세계 유산이에요."),
        Item(2, 4, 2, "다보탑", "Dabotap Pagoda", 1, Structure, "dabotap", true,
            "불국사 대웅전 앞에 석가탑과 마주 서 있는 돌탑이에요. 돌을 나무처럼 섬세하게 다듬어 만들었고, 10원짜리 동전에도 새겨져 있어요."),
        Item(2, 4, 3, "석굴암", "Seokguram Grotto", 1, Structure, "seokguram", true,
            "토함산에 돌을 다듬어 쌓아 만든 석굴 절이에요. 가운데에 앉아 있는 커다란 부처님 조각이 아주 아름다워요."),
        Item(2, 4, 4, "성덕 대왕 신종", "Sacred Bell of King Seongdeok", 1, Thing, "divine_bell", true,
            "771년에 완성된 큰 종으로, 에밀레종이라고도 불려요. 지금 남아 있는 우리나라의 종 가운데 가장 크고, 소리가 맑고 길게 울려요."),
        Item(2, 4, 5, "장보고", "Jang Bogo", 1, People, "jang_bogo", false,
            "통일 신라의 장군으로, 지금의 완도에 청해진을 세웠어요. 바다의 해적을 물리치고 당나라, 일본과의 바다 무역을 이끌었어요."),

        // Stage 3, level 1: the founding of Goryeo and its defence
        Item(3, 1, 1, "왕건", "Wang Geon", 1, People, "wang_geon", false,
            "고려를 세운 태조예요. 918년에 고려를 세우고, 936년에 후삼국을 하나로 통일했어요."),
        Item(3, 1, 2, "서희", "Seo Hui", 1, People, "seo_hui", false,
            "고려의 신하예요. 993년 거란이 쳐들어왔을 때 싸우지 않고 말로 담판을 지어 강동 6주를 얻었어요."),
        Item(3, 1, 3, "강감찬", "Gang Gam-chan", 1, People, "gang_gamchan", false,
            "고려의 장군이에요. 1019년 귀주에서 거란의 군대를 크게 물리쳤는데, 이 싸움을 귀주 대첩이라고 해요."),
        Item(3, 1, 4, "벽란도", "Byeongnando Port", 1, Structure, "byeongnando", false,
            "고려의 수도 개경 가까이, 예성강에 있던 무역항이에요. 송나라와 아라비아의 상인들까지 드나들면서 '고려'라는 이름이 멀리까지 알려졌어요."),

        // Stage 3, level 2: Goryeo printing
        Item(3, 2, 1, "팔만대장경", "Tripitaka Koreana", 1, Thing, "tripitaka", true,
            "몽골이 쳐들어왔을 때 부처님의 힘으로 나라를 지키려는 마음을 담아 새긴 나무판이에요. 8만 장이 넘는 판이 합천 해인사에 보관되어 있어요."),
        Item(3, 2, 2, "해인사 장경판전", "Janggyeong Panjeon of Haeinsa", 1, Structure, "panjeon", true,
            "팔만대장경을 보관하는 해인사의 건물이에요. 바람이 잘 통하고 습기를 알맞게 조절하도록 지어서 나무판이 오랫동안 상하지 않았어요."),
        Item(3, 2, 3, "금속 활자", "Metal movable type", 3, Thing, "metal_type", true,
            "쇠붙이를 녹여 틀에 부어 만든 글자 조각이에요. 고려 사람들은 세계에서 가장 먼저 금속 활자를 만들어 책을 찍었어요."),
        Item(3, 2, 4, "직지", "Jikji", 1, Thing, "jikji", true,
            "1377년 청주 흥덕사에서 금속 활자로 찍은 책이에요. 지금 남아 있는 금속 활자 책 가운데 세계에서 가장 오래되었고, 프랑스 국립 도서관에 있어요."),

        // Stage 3, level 3: Goryeo crafts and the end of Goryeo
        Item(3, 3, 1, "고려청자", "Goryeo celadon", 2, Thing, "celadon", true,
            "고려 사람들이 만든 푸른빛의 도자기예요. 겉면을 파내고 다른 색의 흙을 채워 무늬를 넣는 상감 기법으로 구름과 학 같은 무늬를 새겼어요."),
        Item(3, 3, 2, "나전 칠기", "Mother-of-pearl lacquerware", 1, Thing, "lacquerware", true,
            "조개껍데기를 얇게 갈아 붙여 무늬를 내고 옻칠을 한 공예품이에요. 고려의 나전 칠기는 빛깔이 곱고 솜씨가 뛰어나기로 유명해요."),
        Item(3, 3, 3, "부석사 무량수전", "Muryangsujeon Hall of Buseoksa", 1, Structure, "muryangsujeon", true,
            "경상북도 영주 부석사에 있는 고려 시대의 나무 건물이에요. 가운데가 조금 불룩한 배흘림기둥으로 유명하고, 우리나라에서 가장 오래된 나무 건물 가운데 하나예요."),
        Item(3, 3, 4, "문익점", "Mun Ik-jeom", 1, People, "mun_ikjeom", false,
            "고려 말 원나라에 갔다가 목화씨를 가지고 돌아온 사람이에요. 목화를 길러 솜과 무명을 만들게 되면서 백성들이 따뜻한 옷을 입게 되었어요."),
        Item(3, 3, 5, "최무선", "Choe Mu-seon", 1, People, "choe_museon", false,
            "고려 말에 화약 만드는 방법을 알아낸 사람이에요. 화약 무기를 만들어 진포에서 왜구의 배를 크게 물리쳤어요."),

        // Stage 4, level 1: King Sejong and Hangeul
        Item(4, 1, 1, "세종대왕", "King Sejong the Great", 1, People, "sejong", true,
            "조선의 제4대 왕이에요. 백성을 아끼는 마음으로 훈민정음을 만들고, 과학과 음악, 농업을 크게 발전시켰어요."),
        Item(4, 1, 2, "훈민정음", "Hunminjeongeum", 1, Thing, "hunminjeongeum", true,
            "세종대왕이 1443년에 만들고 1446년에 널리 알린 우리 글자예요. '백성을 가르치는 바른 소리'라는 뜻이고, 오늘날 한글이라고 불러요. 훈민정음 해례본은 유네스코 세계 기록 유산이에요."),
        Item(4, 1, 3, "집현전", "Jiphyeonjeon", 1, Structure, "jiphyeonjeon", false,
            "세종대왕 때 뛰어난 학자들이 모여 책을 읽고 연구하던 곳이에요. 집현전 학자들은 훈민정음 해례본을 쓰는 일에도 참여했어요."),
        Item(4, 1, 4, "농사직설", "Nongsa Jikseol", 1, Thing, "nongsa_jikseol", true,
            "세종대왕 때 펴낸 농사 책이에요. 여러 지방의 농부들에게 물어 우리 땅에 맞는 농사 방법을 모아 담았어요."),

        // Stage 4, level 2: science under King Sejong
        Item(4, 2, 1, "장영실", "Jang Yeong-sil", 1, People, "jang_yeongsil", false,
            "세종대왕 때의 과학자예요. 신분이 낮았지만 뛰어난 솜씨를 인정받아 자격루와 여러 과학 기구를 만들었어요."),
        Item(4, 2, 2, "측우기", "Rain gauge", 1, Thing, "rain_gauge", true,
            "세종대왕 때 만든, 내린 비의 양을 재는 기구예요. 전국에 측우기를 두고 비의 양을 기록해 농사에 도움을 주었어요."),
        Item(4, 2, 3, "앙부일구", "Angbuilgu sundial", 1, ChangeImage, "sundial", true,
            "솥을 닮은 오목한 해시계예요. 그림자가 가리키는 곳을 보고 시각을 알았어요. 글을 모르는 백성도 볼 수 있도록 시각을 동물 그림으로 나타내 사람이 많이 다니는 길가에 두었어요."),
        Item(4, 2, 4, "자격루", "Self-striking water clock", 1, Thing, "water_clock", true,
            "장영실이 만든 물시계예요. 물이 흐르는 힘으로 움직여서 정해진 시각이 되면 스스로 종과 북, 징을 쳐서 시각을 알려 주었어요."),
        Item(4, 2, 5, "혼천의", "Armillary sphere", 1, Thing, "armillary_sphere", true,
            "해와 달, 별의 움직임을 살피던 천문 기구예요. 둥근 고리 여러 개가 겹쳐 있는 모양이고, 만 원짜리 지폐 뒷면에도 그려져 있어요."),

        // Stage 4, level 3: the Imjin War
        Item(4, 3, 1, "이순신", "Yi Sun-sin", 1, People, "yi_sunsin", true,
            "임진왜란 때 바다에서 왜군을 크게 물리친 조선의 장군이에요. 한산도 대첩에서는 학이 날개를 편 모양으로 배를 벌여 세우는 학익진으로 크게 이겼어요."),
        Item(4, 3, 2, "거북선", "Turtle ship", 2, Thing, "turtle_ship", true,
            "이순신 장군이 임진왜란 때 싸움에 앞세운 배예요. 지붕처럼 덮은 등판에 뾰족한 쇠못을 꽂아 적이 올라오지 못하게 했고, 머리는 용 모양이에요."),
        Item(4, 3, 3, "난중일기", "Nanjung Ilgi (War Diary)", 1, Thing, "war_diary", true,
            "이순신 장군이 임진왜란 동안 쓴 일기예요. 전쟁의 모습과 장군의 마음이 담겨 있고, 유네스코 세계 기록 유산이에요."),
        Item(4, 3, 4, "곽재우", "Gwak Jae-u", 1, People, "gwak_jaeu", false,
            "임진왜란 때 스스로 의병을 일으켜 왜군과 싸운 사람이에요. 붉은 옷을 입고 싸워서 '홍의 장군'이라고 불렸어요."),

        // Stage 4, level 4: late Joseon
        Item(4, 4, 1, "경복궁", "Gyeongbokgung Palace", 1, Structure, "gyeongbokgung", true,
            "조선을 세운 태조 때 한양에 처음 지은 궁궐이에요. '큰 복을 누리라'는 뜻의 이름을 가졌고, 근정전에서 나라의 큰 행사를 열었어요."),
        Item(4, 4, 2, "수원 화성", "Hwaseong Fortress", 1, Structure, "hwaseong", true,
            "정조 임금 때 수원에 쌓은 성이에요. 새로운 기술과 기계를 써서 빠르게 지었고, 유네스코 세계 유산이에요."),
        Item(4, 4, 3, "거중기", "Geojunggi crane", 1, Thing, "geojunggi", true,
            "정약용이 만든, 도르래를 이용해 무거운 돌을 들어 올리는 기계예요. 수원 화성을 쌓을 때 쓰여 일을 훨씬 쉽게 해 주었어요."),
        Item(4, 4, 4, "정약용", "Jeong Yak-yong", 1, People, "jeong_yakyong", false,
            "조선 후기의 학자예요. 백성의 삶에 도움이 되는 학문을 연구했고, 거중기를 만들어 수원 화성을 쌓는 데 힘을 보탰어요."),
        Item(4, 4, 5, "대동여지도", "Daedongyeojido map", 1, Thing, "daedong_map", true,
            "김정호가 1861년에 만든 우리나라 지도예요. 여러 권으로 나누어 접었다 펼 수 있게 만들어서 들고 다니기 편했어요."),
    ];
}
