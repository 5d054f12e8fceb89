-- The top 10, as GET /leaderboards/{id}?top=10 runs it: the game asks without a session, so the board alone.
SELECT b.player_id, p.display_name, b.best, b.reached_utc FROM bests b JOIN players p ON p.id = b.player_id
WHERE b.leaderboard_id = 'CgkIm5a2tOQYEAIQAQ' AND b.period = 'all'
ORDER BY (-b.best), b.reached_utc, b.player_id
LIMIT 10;
